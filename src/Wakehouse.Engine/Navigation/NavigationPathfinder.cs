using System.Numerics;

namespace Wakehouse.Engine.Navigation;

/// <summary>
/// Path queries over one baked mesh: A* over cells with octile distance, then the cell path pulled taut
/// into a polyline with line-of-walk tests. All scratch storage is sized to the mesh once, so a query
/// allocates nothing.
/// </summary>
internal sealed class NavigationPathfinder
{
    private const float Diagonal = 1.41421356f;

    // The open set is a ring of buckets by estimated length. With a consistent heuristic every estimate in it
    // lies within two diagonal steps of the smallest, so a ring 4 cells wide never wraps onto itself.
    private const float BucketWidth = 1f / 16f;
    private const int Buckets = 64;

    private readonly NavigationMesh mesh;
    private readonly float agentHeight;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] openSlot; // the bucket a cell waits in, -1 once it has been expanded
    private readonly int[] bucketHead = new int[Buckets];
    private readonly int[] nextInBucket;
    private readonly int[] prevInBucket;
    private readonly int[] component;
    private readonly int[] flood;
    private readonly int[] stack;
    private readonly int[] cellPath;
    private readonly int[] neighbours;
    private readonly bool[] nearArea;
    // The last few searches' cell paths, by start, target and allowed area: an agent re-planning every frame
    // towards a target that stands still mostly asks again from the cell it asked from before.
    private const int Remembered = 4;
    private const int RememberedCells = 256;
    private readonly int[][] rememberedPath = new int[Remembered][];
    private readonly int[] rememberedStart = new int[Remembered];
    private readonly int[] rememberedTarget = new int[Remembered];
    private readonly int[] rememberedArea = new int[Remembered];
    private readonly int[] rememberedCount = new int[Remembered];
    private readonly int[] rememberedFlags = new int[Remembered];
    private int rememberNext;
    private int flagsVersion = 1;

    private int openCount;
    private int cursor;
    private int search;
    private int floodStamp;
    private int targetX, targetZ;

    public NavigationPathfinder(NavigationMesh mesh, float agentHeight)
    {
        this.mesh = mesh;
        this.agentHeight = agentHeight;
        int n = mesh.CellCount;
        cost = new float[n];
        parent = new int[n];
        seen = new int[n];
        openSlot = new int[n];
        nextInBucket = new int[n];
        prevInBucket = new int[n];
        component = new int[n];
        flood = new int[n];
        stack = new int[n];
        cellPath = new int[n];
        neighbours = new int[n * 8];
        nearArea = new bool[n];
        for (int i = 0; i < Remembered; i++) rememberedPath[i] = new int[RememberedCells];
        FindNeighbours();
        LabelComponents();
    }

    public NavigationMesh Mesh => mesh;

    /// <summary>Reads the areas' flags again and relabels which cells can reach which.</summary>
    public void RefreshAreas()
    {
        mesh.RefreshAreas();
        LabelComponents();
        // the areas' flags steer every search: what was remembered under the old ones is forgotten
        flagsVersion++;
    }

    /// <summary>
    /// A path from a point standing on <paramref name="startCell"/> towards <paramref name="to"/>: to the
    /// point of the mesh nearest the destination when it can be reached, else to the nearest point that can.
    /// </summary>
    public bool FindPath(Vector3 from, int startCell, Vector3 to, NavPath path)
    {
        path.Clear();
        int allowedArea = 0;
        int[] labels = component;
        int startArea = mesh.AreaIds[startCell];
        if (startArea != 0 && !mesh.AreaPassable[startArea])
        {
            // Standing inside an area that has just closed: the agent may still walk out of it.
            allowedArea = startArea;
            labels = flood;
        }
        int label = allowedArea != 0 ? FloodFrom(startCell, allowedArea) : component[startCell];

        var status = NavPathStatus.Complete;
        int target = mesh.FindNearest(to, float.PositiveInfinity, agentHeight, null, 0, out _);
        if (target < 0 || labels[target] != label)
        {
            status = NavPathStatus.Partial;
            target = mesh.FindNearest(to, float.PositiveInfinity, agentHeight, labels, label, out _);
            if (target < 0) target = startCell;
        }

        int count = RememberedOrSearch(startCell, target, allowedArea);
        if (count == 0) return false;
        Pull(from, to, count, allowedArea, path);
        path.Finish(status);
        return true;
    }

    /// <summary>
    /// The eight steps from every cell, straight ones first; a diagonal counts only where both ways round the
    /// corner lead to the same cell, so no wall corner is clipped. Cells with an area anywhere among them
    /// must be searched the slow way, with each area's flag consulted.
    /// </summary>
    private void FindNeighbours()
    {
        var links = mesh.Links;
        var areaIds = mesh.AreaIds;
        for (int c = 0; c < mesh.CellCount; c++)
        {
            bool touches = areaIds[c] != 0;
            for (int d = 0; d < 4; d++)
            {
                int m = links[c * 4 + d];
                neighbours[c * 8 + d] = m;
                if (m >= 0 && areaIds[m] != 0) touches = true;
            }
            int k = 4;
            for (int dx = 0; dx < 4; dx += 2)
                for (int dz = 1; dz < 4; dz += 2)
                {
                    int a = links[c * 4 + dx], b = links[c * 4 + dz];
                    int diag = a >= 0 && b >= 0 && links[a * 4 + dz] == links[b * 4 + dx] ? links[a * 4 + dz] : -1;
                    neighbours[c * 8 + k++] = diag;
                    if (diag >= 0 && areaIds[diag] != 0) touches = true;
                }
            nearArea[c] = touches;
        }
    }

    private void LabelComponents()
    {
        Array.Fill(component, -1);
        int next = 0;
        for (int c = 0; c < component.Length; c++)
        {
            if (component[c] != -1 || !mesh.IsPassable(c, 0)) continue;
            Fill(c, 0, component, next++);
        }
    }

    private int FloodFrom(int start, int allowedArea)
    {
        if (++floodStamp == int.MaxValue)
        {
            Array.Clear(flood);
            floodStamp = 1;
        }
        Fill(start, allowedArea, flood, floodStamp);
        return floodStamp;
    }

    private void Fill(int start, int allowedArea, int[] labels, int label)
    {
        var links = mesh.Links;
        int top = 0;
        labels[start] = label;
        stack[top++] = start;
        while (top > 0)
        {
            int c = stack[--top];
            for (int d = 0; d < 4; d++)
            {
                int n = links[c * 4 + d];
                if (n < 0 || labels[n] == label || !mesh.IsPassable(n, allowedArea)) continue;
                labels[n] = label;
                stack[top++] = n;
            }
        }
    }

    /// <summary>
    /// <see cref="Search"/>, or the same search's cells again when it was one of the last few made under the
    /// areas' flags as they stand: the search depends on nothing else, so its cells would be the same.
    /// </summary>
    private int RememberedOrSearch(int start, int target, int allowedArea)
    {
        for (int i = 0; i < Remembered; i++)
        {
            if (rememberedFlags[i] != flagsVersion || rememberedStart[i] != start || rememberedTarget[i] != target || rememberedArea[i] != allowedArea) continue;
            int n = rememberedCount[i];
            Array.Copy(rememberedPath[i], cellPath, n);
            return n;
        }
        int count = Search(start, target, allowedArea);
        if (count <= RememberedCells)
        {
            int slot = rememberNext;
            rememberNext = (rememberNext + 1) % Remembered;
            rememberedFlags[slot] = flagsVersion;
            rememberedStart[slot] = start;
            rememberedTarget[slot] = target;
            rememberedArea[slot] = allowedArea;
            rememberedCount[slot] = count;
            Array.Copy(cellPath, rememberedPath[slot], count);
        }
        return count;
    }

    /// <summary>A* from start to target; the cells of the path go to <see cref="cellPath"/>, their count is returned (0: none).</summary>
    private int Search(int start, int target, int allowedArea)
    {
        if (++search == int.MaxValue)
        {
            Array.Clear(seen);
            search = 1;
        }
        Array.Fill(bucketHead, -1);
        openCount = 0;
        targetX = mesh.CellX[target];
        targetZ = mesh.CellZ[target];
        cursor = (int)(Octile(start) / BucketWidth);
        var links = mesh.Links;

        Reach(start, 0f, -1);
        while (openCount > 0)
        {
            int c = Pop();
            if (c == target) return Unwind(target);
            float g = cost[c];
            if (!nearArea[c])
            {
                int at = c * 8;
                for (int k = 0; k < 8; k++)
                {
                    int n = neighbours[at + k];
                    if (n >= 0) Reach(n, g + (k < 4 ? 1f : Diagonal), c);
                }
                continue;
            }
            for (int d = 0; d < 4; d++)
            {
                int n = links[c * 4 + d];
                if (n >= 0 && mesh.IsPassable(n, allowedArea)) Reach(n, g + 1f, c);
            }
            int diagonal = c * 8 + 4;
            for (int dx = 0; dx < 4; dx += 2)
            {
                int a = links[c * 4 + dx];
                bool aOpen = a >= 0 && mesh.IsPassable(a, allowedArea);
                for (int dz = 1; dz < 4; dz += 2, diagonal++)
                {
                    int diag = neighbours[diagonal];
                    if (!aOpen || diag < 0) continue;
                    int b = links[c * 4 + dz];
                    if (mesh.IsPassable(b, allowedArea) && mesh.IsPassable(diag, allowedArea)) Reach(diag, g + Diagonal, c);
                }
            }
        }
        return 0;
    }

    private void Reach(int cell, float g, int from)
    {
        if (seen[cell] != search)
        {
            seen[cell] = search;
            cost[cell] = g;
            parent[cell] = from;
            Insert(cell, g + Octile(cell));
        }
        else if (openSlot[cell] >= 0 && g < cost[cell] - 1e-6f)
        {
            cost[cell] = g;
            parent[cell] = from;
            Unlink(cell);
            Insert(cell, g + Octile(cell));
        }
    }

    private float Octile(int cell)
    {
        int dx = Math.Abs(mesh.CellX[cell] - targetX);
        int dz = Math.Abs(mesh.CellZ[cell] - targetZ);
        return dx + dz + (Diagonal - 2f) * Math.Min(dx, dz);
    }

    private int Unwind(int target)
    {
        int count = 0;
        for (int c = target; c >= 0; c = parent[c]) count++;
        int i = count;
        for (int c = target; c >= 0; c = parent[c]) cellPath[--i] = c;
        return count;
    }

    /// <summary>Keeps a corner only where the straight walk from the last corner would leave the mesh.</summary>
    private void Pull(Vector3 from, Vector3 to, int count, int allowedArea, NavPath path)
    {
        var startPoint = mesh.ClosestPointInCell(cellPath[0], from);
        var endPoint = mesh.ClosestPointInCell(cellPath[count - 1], to);
        path.Add(startPoint);
        var anchor = startPoint;
        int anchorIndex = 0;
        bool anchorCentred = false;
        for (int j = 1; j < count; j++)
        {
            var point = j == count - 1 ? endPoint : mesh.CellCenter(cellPath[j]);
            if (Visible(anchor, cellPath[anchorIndex], point, cellPath[j], allowedArea)) continue;
            if (anchorIndex < j - 1 || !anchorCentred)
            {
                anchorIndex = anchorIndex < j - 1 ? j - 1 : anchorIndex;
                anchor = mesh.CellCenter(cellPath[anchorIndex]);
                anchorCentred = true;
                path.Add(anchor);
                j--;
                continue;
            }
            // Only an off-centre end point can hide from the centre of the cell next to it.
            anchorIndex = j;
            anchor = mesh.CellCenter(cellPath[j]);
            path.Add(anchor);
        }
        path.Add(endPoint);
    }

    private bool Visible(Vector3 a, int cellA, Vector3 b, int cellB, int allowedArea) =>
        mesh.Walk(a, cellA, b, checkAreas: true, allowedArea, out int end) && end == cellB;

    private void Insert(int cell, float estimate)
    {
        int bucket = Math.Max((int)(estimate / BucketWidth), cursor);
        int slot = bucket & (Buckets - 1);
        int head = bucketHead[slot];
        nextInBucket[cell] = head;
        prevInBucket[cell] = -1;
        if (head >= 0) prevInBucket[head] = cell;
        bucketHead[slot] = cell;
        openSlot[cell] = slot;
        openCount++;
    }

    private void Unlink(int cell)
    {
        int slot = openSlot[cell];
        int prev = prevInBucket[cell], next = nextInBucket[cell];
        if (prev >= 0) nextInBucket[prev] = next;
        else bucketHead[slot] = next;
        if (next >= 0) prevInBucket[next] = prev;
        openSlot[cell] = -1;
        openCount--;
    }

    private int Pop()
    {
        while (bucketHead[cursor & (Buckets - 1)] < 0) cursor++;
        int cell = bucketHead[cursor & (Buckets - 1)];
        Unlink(cell);
        return cell;
    }
}
