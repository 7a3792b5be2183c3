namespace Wakehouse.Engine.Rendering;

/// <summary>What the renderer draws: the enabled cameras, mesh renderers and lights of the scene.</summary>
public sealed class RenderWorld : EngineSystem
{
    private readonly List<Camera> cameras = new();
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Light> lights = new();
    private readonly List<WorldText> worldTexts = new();
    private readonly List<MoteCloud> moteClouds = new();

    public RenderWorld(GameHost host) : base(host) { }

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<WorldText> WorldTexts => worldTexts;
    public IReadOnlyList<MoteCloud> MoteClouds => moteClouds;

    /// <summary>Bumped whenever a renderer joins or leaves, so batches know when to rebuild.</summary>
    public int RendererVersion { get; private set; }

    public Color Ambient { get; set; } = new(0.08f, 0.08f, 0.1f);
    public Color FogColor { get; set; } = new(0.02f, 0.02f, 0.03f);
    public float FogDensity { get; set; } = 0.06f;

    /// <summary>The enabled camera with the highest depth, or none.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < cameras.Count; i++)
                if (best == null || cameras[i].Depth >= best.Depth) best = cameras[i];
            return best;
        }
    }

    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(MeshRenderer r) { renderers.Add(r); RendererVersion++; }
    internal void Remove(MeshRenderer r) { if (renderers.Remove(r)) RendererVersion++; }
    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(WorldText t) { if (!worldTexts.Contains(t)) worldTexts.Add(t); }
    internal void Remove(WorldText t) => worldTexts.Remove(t);
    internal void Add(MoteCloud m) { if (!moteClouds.Contains(m)) moteClouds.Add(m); }
    internal void Remove(MoteCloud m) => moteClouds.Remove(m);

    protected internal override void SceneUnloading()
    {
        cameras.Clear();
        renderers.Clear();
        lights.Clear();
        worldTexts.Clear();
        moteClouds.Clear();
        RendererVersion++;
    }
}

/// <summary>Draws a frame of the host's scene; the desktop supplies one, headless runs have none.</summary>
public interface IFrameRenderer
{
    void Render(GameHost host);
}
