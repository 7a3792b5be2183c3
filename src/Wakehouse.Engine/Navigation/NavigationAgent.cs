using System.Numerics;

namespace Wakehouse.Engine.Navigation;

/// <summary>
/// Walks its scene object over the navigation mesh to a destination: plans a path, accelerates, turns
/// towards where it goes, follows the surface up and down stairs, and brakes to a stop at the end, where
/// its remaining distance becomes exactly 0. The object's position is its feet.
/// </summary>
public sealed class NavigationAgent : Component
{
    private readonly NavPath path = new();
    private float speed = 3.5f;
    private float acceleration = 8f;
    private float stoppingDistance;
    private bool isStopped;
    private Vector3 destination;
    private bool heading;
    private bool hasPath;
    private int nextCorner;
    private Vector3 pathPosition;
    private int cell = -1;
    private NavigationMesh? placedOn;
    private Vector3 lastWritten;
    private int pathVersion;
    private float currentSpeed;

    /// <summary>Top speed in metres per second.</summary>
    public float Speed
    {
        get => speed;
        set => speed = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "a speed is 0 or more");
    }

    /// <summary>Metres per second gained (and, with auto braking, lost) each second.</summary>
    public float Acceleration
    {
        get => acceleration;
        set => acceleration = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "an acceleration is more than 0");
    }

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent has arrived once it is this close to the end of its path.</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "a stopping distance is 0 or more");
    }

    /// <summary>Slows down on the approach so that the agent does not overshoot the end.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>A stopped agent keeps its path and destination but does not move.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set
        {
            isStopped = value;
            if (value) Halt();
        }
    }

    /// <summary>Where the agent was last sent; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>The agent is on its way: it has a path it has not finished.</summary>
    public bool HasPath => hasPath;

    /// <summary>Paths are planned at once, inside <see cref="SetDestination"/>.</summary>
    public bool PathPending => false;

    /// <summary>The path last planned; Partial when the destination could not be reached and the agent heads for the nearest point that can.</summary>
    public NavPath Path => path;

    public NavPathStatus PathStatus => path.Status;

    /// <summary>Distance left along the path; exactly 0 without a path and once the destination is reached.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            int i = Math.Min(nextCorner, path.CornerCount - 1);
            return Vector3.Distance(pathPosition, path[i]) + path.LengthFrom(i);
        }
    }

    /// <summary>World units per second along the path over the last step; zero while stopped or arrived.</summary>
    public Vector3 Velocity { get; private set; }

    public bool IsOnNavMesh => cell >= 0 && placedOn != null && placedOn == Host.Navigation.Mesh;

    protected internal override void OnEnable() => Host.Navigation.Register(this);

    protected internal override void OnDisable() => Host.Navigation.Unregister(this);

    /// <summary>
    /// Plans a path to <paramref name="target"/> at once. A target off the mesh or beyond a closed area sends
    /// the agent to the nearest point it can reach. False when there is no mesh yet or the agent stands too
    /// far from it; the agent then keeps the destination and plans as soon as it can.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        heading = true;
        var nav = Host.Navigation;
        if (!Place(nav, out _))
        {
            hasPath = false;
            return false;
        }
        return Plan(nav);
    }

    /// <summary>Drops the path; the agent stays where it is.</summary>
    public void ResetPath()
    {
        hasPath = false;
        heading = false;
        path.Clear();
        Halt();
    }

    /// <summary>Moves the agent at once to the mesh point nearest <paramref name="position"/>, walking no path and dropping the one it had.</summary>
    public bool Warp(Vector3 position)
    {
        var nav = Host.Navigation;
        var mesh = nav.Mesh;
        if (mesh == null) return false;
        int c = nav.LocateCell(position, nav.SnapDistance);
        if (c < 0) return false;
        cell = c;
        placedOn = mesh;
        pathPosition = mesh.ClosestPointInCell(c, position);
        WritePosition(mesh);
        ResetPath();
        destination = pathPosition;
        return true;
    }

    internal void Step(float dt)
    {
        var nav = Host.Navigation;
        if (!Place(nav, out bool placedAnew))
        {
            Velocity = Vector3.Zero;
            return;
        }
        if (heading && (placedAnew || !hasPath || pathVersion != nav.AreaVersion)) Plan(nav);
        if (!hasPath || isStopped) return;

        var mesh = placedOn!;
        float toStop = RemainingDistance - stoppingDistance;
        float target = speed;
        if (AutoBraking) target = MathF.Min(target, MathF.Sqrt(2f * acceleration * MathF.Max(toStop, 0f)));
        currentSpeed = currentSpeed < target ? MathF.Min(target, currentSpeed + acceleration * dt) : target;
        float stride = currentSpeed * dt;
        bool arriving = stride >= toStop;
        if (arriving) stride = MathF.Max(toStop, 0f);

        var before = pathPosition;
        Advance(mesh, nav, stride);
        if (arriving && stoppingDistance <= 0f)
        {
            Track(mesh, nav, path.End);
            pathPosition = path.End;
        }
        WritePosition(mesh);

        if (arriving)
        {
            hasPath = false;
            heading = false;
            Halt();
            return;
        }
        // Along the path rather than over the treads, so that a climb reads as a steady walk.
        Velocity = (pathPosition - before) / dt;
        Turn(dt);
    }

    /// <summary>Makes sure the agent stands on the current mesh; it is put on it again after a bake or after its object was moved by hand.</summary>
    private bool Place(NavigationSystem nav, out bool placedAnew)
    {
        placedAnew = false;
        var mesh = nav.Mesh;
        if (mesh == null) return false;
        var position = Transform.Position;
        if (placedOn == mesh && cell >= 0 && Vector3.DistanceSquared(position, lastWritten) < 1e-8f) return true;
        int c = nav.LocateCell(position, nav.SnapDistance);
        if (c < 0)
        {
            placedOn = null;
            cell = -1;
            return false;
        }
        cell = c;
        placedOn = mesh;
        pathPosition = mesh.ClosestPointInCell(c, position);
        WritePosition(mesh);
        placedAnew = true;
        return true;
    }

    private bool Plan(NavigationSystem nav)
    {
        pathVersion = nav.AreaVersion;
        if (!nav.FindPath(pathPosition, cell, destination, path))
        {
            hasPath = false;
            return false;
        }
        nextCorner = 1;
        hasPath = true;
        if (path.Length <= stoppingDistance + 1e-5f)
        {
            hasPath = false;
            heading = false;
            Halt();
        }
        return true;
    }

    private void Advance(NavigationMesh mesh, NavigationSystem nav, float stride)
    {
        var corners = path.Corners;
        while (nextCorner < corners.Length)
        {
            var corner = corners[nextCorner];
            float d = Vector3.Distance(pathPosition, corner);
            if (d <= stride)
            {
                Track(mesh, nav, corner);
                pathPosition = corner;
                stride -= d;
                nextCorner++;
                continue;
            }
            var next = pathPosition + (corner - pathPosition) * (stride / d);
            Track(mesh, nav, next);
            pathPosition = next;
            return;
        }
    }

    /// <summary>Follows the agent from cell to cell as it moves, so that its height is taken from the surface it walks on.</summary>
    private void Track(NavigationMesh mesh, NavigationSystem nav, Vector3 to)
    {
        if (mesh.CellContainsColumn(cell, to.X, to.Z)) return;
        if (mesh.Walk(pathPosition, cell, to, checkAreas: false, 0, out int end))
        {
            cell = end;
            return;
        }
        int found = mesh.FindNearest(to, nav.SnapDistance, nav.AgentHeight, null, 0, out _);
        if (found >= 0) cell = found;
    }

    private void WritePosition(NavigationMesh mesh)
    {
        float y = mesh.SurfaceHeight(cell, pathPosition.X, pathPosition.Z);
        Transform.Position = new Vector3(pathPosition.X, y, pathPosition.Z);
        lastWritten = Transform.Position;
    }

    private void Turn(float dt)
    {
        var v = Velocity;
        if (v.X * v.X + v.Z * v.Z < 1e-8f || AngularSpeed <= 0f) return;
        float want = ExactMath.Atan2(-v.X, -v.Z);
        var f = Transform.Forward;
        float have = f.X * f.X + f.Z * f.Z > 1e-8f ? ExactMath.Atan2(-f.X, -f.Z) : want;
        float delta = want - have;
        while (delta > MathF.PI) delta -= 2f * MathF.PI;
        while (delta < -MathF.PI) delta += 2f * MathF.PI;
        float max = AngularSpeed * MathUtil.Deg2Rad * dt;
        float yaw = have + Math.Clamp(delta, -max, max);
        Transform.Rotation = ExactMath.AxisAngle(Vector3.UnitY, yaw);
    }

    private void Halt()
    {
        Velocity = Vector3.Zero;
        currentSpeed = 0f;
    }
}
