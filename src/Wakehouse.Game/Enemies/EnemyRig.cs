using System.Numerics;
using Wakehouse.Engine.Animation;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Game.Enemies;

/// <summary>
/// A body of primitives hung on joints, so that it bends at the hips, knees, shoulders and neck like a
/// body, and the clips that move those joints. Every clip keys every joint, so that blending two clips
/// never leaves a joint where the last one put it.
/// </summary>
public sealed class EnemyRig
{
    private readonly GameHost host;
    private readonly List<string> paths = new();
    private readonly List<Vector3> restPositions = new();
    private readonly List<Vector3> restAngles = new();
    private readonly Dictionary<string, int> jointByName = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneObject, string> pathOf = new();

    public EnemyRig(GameHost host, SceneObject root)
    {
        this.host = host;
        Root = root;
        pathOf[root] = "";
    }

    public SceneObject Root { get; }

    /// <summary>A joint the clips move; <paramref name="restEuler"/> is its pose when nothing plays.</summary>
    public SceneObject Joint(SceneObject parent, string name, Vector3 position, Vector3 restEuler = default)
    {
        var joint = host.CreateObject(name, parent);
        joint.Transform.LocalPosition = position;
        joint.Transform.LocalRotation = MathUtil.FromEulerDegrees(restEuler);
        string parentPath = pathOf[parent];
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        pathOf[joint] = path;
        jointByName.Add(name, paths.Count);
        paths.Add(path);
        restPositions.Add(position);
        restAngles.Add(restEuler);
        return joint;
    }

    /// <summary>A piece of the body that moves with its joint.</summary>
    public SceneObject Part(SceneObject parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 size, Material material, Vector3 euler = default)
    {
        var part = host.CreateObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = size;
        if (euler != default) part.Transform.LocalRotation = MathUtil.FromEulerDegrees(euler);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return part;
    }

    /// <summary>
    /// Samples <paramref name="pose"/> at <paramref name="keys"/> even steps over the clip (both ends
    /// included). The pose receives the time in seconds and turns or moves joints away from their rest.
    /// </summary>
    public AnimationClip Clip(string name, float length, WrapMode wrap, int keys, Action<float, RigPose> pose)
    {
        int joints = paths.Count;
        var positions = new Vector3[keys + 1, joints];
        var angles = new Vector3[keys + 1, joints];
        var sample = new RigPose(jointByName, restPositions, restAngles);
        for (int k = 0; k <= keys; k++)
        {
            sample.Reset();
            pose(length * k / keys, sample);
            for (int j = 0; j < joints; j++)
            {
                positions[k, j] = sample.Positions[j];
                angles[k, j] = sample.Angles[j];
            }
        }

        var clip = AnimationClip.Create(name).Length(length).Wrap(wrap);
        for (int j = 0; j < joints; j++)
        {
            clip.Track(paths[j]);
            for (int k = 0; k <= keys; k++)
            {
                float t = length * k / keys;
                clip.Position(t, positions[k, j]);
                clip.Euler(t, angles[k, j].X, angles[k, j].Y, angles[k, j].Z);
            }
        }
        return clip.Build();
    }

    public static Material Flat(string name, string color) => new(name, Color.FromHex(color));

    /// <summary>A painted surface; a faint <paramref name="glow"/> keeps it from sinking wholly into the dark.</summary>
    public static Material Cloth(string name, TexturePattern pattern, string primary, string secondary, float scale = 1f, string? glow = null)
    {
        var m = new Material(name, Color.White)
        {
            MainTexture = new Texture(name, pattern, Color.FromHex(primary), Color.FromHex(secondary)),
            TextureScale = scale,
        };
        if (glow != null)
        {
            m.EmissionColor = Color.FromHex(glow);
            m.EnableKeyword(Material.EmissionKeyword);
        }
        return m;
    }

    /// <summary>A faint glow of its own, so that eyes catch what little light the house has.</summary>
    public static Material Glowing(string name, string color, string emission)
    {
        var m = new Material(name, Color.FromHex(color)) { EmissionColor = Color.FromHex(emission) };
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }
}
