using System.Numerics;

namespace Sinkhole.Player;

/// <summary>
/// A coarse grid over the hole's reachable area with a shortest-path search, so the built-in player can steer
/// around forbidden blocks instead of through them. Buffers are reused; a search allocates nothing.
/// </summary>
internal sealed class RouteGrid
{
    public const float Cell = 0.05f;

    private int _width;
    private int _height;
    private Vector2 _origin;
    private bool[] _blocked = [];
    private float[] _cost = [];
    private int[] _from = [];
    private readonly PriorityQueue<int, float> _open = new();
    private int _start;

    public void Reset(Vector2 center, float halfX, float halfZ)
    {
        _width = Math.Max(1, (int)MathF.Ceiling(2f * halfX / Cell) + 1);
        _height = Math.Max(1, (int)MathF.Ceiling(2f * halfZ / Cell) + 1);
        _origin = center - new Vector2(halfX, halfZ);
        int n = _width * _height;
        if (_blocked.Length < n)
        {
            _blocked = new bool[n];
            _cost = new float[n];
            _from = new int[n];
        }
        Array.Clear(_blocked, 0, n);
    }

    /// <summary>Marks every cell within <paramref name="radius"/> of <paramref name="point"/>.</summary>
    public void Block(Vector2 point, float radius)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((point.X - radius - _origin.X) / Cell));
        int x1 = Math.Min(_width - 1, (int)MathF.Ceiling((point.X + radius - _origin.X) / Cell));
        int y0 = Math.Max(0, (int)MathF.Floor((point.Y - radius - _origin.Y) / Cell));
        int y1 = Math.Min(_height - 1, (int)MathF.Ceiling((point.Y + radius - _origin.Y) / Cell));
        float r2 = radius * radius;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (Vector2.DistanceSquared(CellCenter(x, y), point) < r2)
                    _blocked[y * _width + x] = true;
    }

    public bool IsBlocked(Vector2 point) => _blocked[IndexOf(point)];

    /// <summary>
    /// After <see cref="Flood"/>: the reachable free point within <paramref name="radius"/> of <paramref name="goal"/>
    /// closest to it, so a target next to a forbidden block can be taken from its far side.
    /// </summary>
    public bool TryNearestReachable(Vector2 goal, float radius, out Vector2 point)
    {
        point = goal;
        int g = IndexOf(goal);
        if (!_blocked[g] && _cost[g] != float.MaxValue)
            return true;
        int reach = (int)MathF.Ceiling(radius / Cell);
        int gx = g % _width, gy = g / _width;
        float best = float.MaxValue;
        for (int y = Math.Max(0, gy - reach); y <= Math.Min(_height - 1, gy + reach); y++)
        {
            for (int x = Math.Max(0, gx - reach); x <= Math.Min(_width - 1, gx + reach); x++)
            {
                int i = y * _width + x;
                if (_blocked[i] || _cost[i] == float.MaxValue)
                    continue;
                float d = Vector2.DistanceSquared(CellCenter(x, y), goal);
                if (d <= radius * radius && d < best)
                {
                    best = d;
                    point = CellCenter(x, y);
                }
            }
        }
        return best != float.MaxValue;
    }

    /// <summary>
    /// Finds the shortest ways from <paramref name="start"/> to every cell (the start may itself be blocked: the way
    /// out is allowed). Ask <see cref="TryRoute"/> afterwards for any goal.
    /// </summary>
    public void Flood(Vector2 start)
    {
        int s = IndexOf(start);
        _start = s;
        int n = _width * _height;
        Array.Fill(_cost, float.MaxValue, 0, n);
        _open.Clear();
        _cost[s] = 0f;
        _from[s] = -1;
        _open.Enqueue(s, 0f);
        while (_open.TryDequeue(out int current, out float queued))
        {
            if (queued > _cost[current])
                continue;
            int cx = current % _width;
            int cy = current / _width;
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dy == 0)
                        continue;
                    int nx = cx + dx;
                    int ny = cy + dy;
                    if (nx < 0 || ny < 0 || nx >= _width || ny >= _height)
                        continue;
                    int next = ny * _width + nx;
                    // Leaving a blocked start is allowed (moving away from it), entering blocked cells is not.
                    if (_blocked[next] && (!_blocked[current] || !Closer(next, current, s)))
                        continue;
                    float cost = _cost[current] + (dx != 0 && dy != 0 ? 1.4142f : 1f);
                    if (cost >= _cost[next])
                        continue;
                    _cost[next] = cost;
                    _from[next] = current;
                    _open.Enqueue(next, cost);
                }
            }
        }
    }

    /// <summary>After <see cref="Flood"/>: the first point to head for on the way to <paramref name="goal"/>, or false.</summary>
    public bool TryRoute(Vector2 goal, out Vector2 waypoint, out float length)
    {
        waypoint = goal;
        length = 0f;
        int g = IndexOf(goal);
        if (_blocked[g] || _cost[g] == float.MaxValue)
            return false;
        length = _cost[g] * Cell;
        // Head for a cell of the path in free, straight line of sight from the start (the one nearest the start:
        // short hops keep the hole on the path around corners).
        int cell = g;
        int best = -1;
        int firstStep = g;
        int guard = _width * _height;
        while (cell != _start && _from[cell] != -1 && guard-- > 0)
        {
            if (LineIsFree(_start, cell))
                best = cell;
            firstStep = cell;
            cell = _from[cell];
        }
        // Without a free line of sight anywhere along the path (a start inside a blocked patch), take its first step
        // rather than heading straight for the goal through the blocked cells.
        if (best == -1)
            best = firstStep;
        waypoint = best == g ? goal : CellCenter(best % _width, best / _width);
        return true;
    }

    private bool Closer(int next, int current, int start) => Distance(next, start) > Distance(current, start);

    private bool LineIsFree(int a, int b)
    {
        Vector2 pa = CellCenter(a % _width, a / _width);
        Vector2 pb = CellCenter(b % _width, b / _width);
        int steps = (int)MathF.Ceiling(Vector2.Distance(pa, pb) / (Cell * 0.5f));
        for (int i = 1; i <= steps; i++)
        {
            int idx = IndexOf(Vector2.Lerp(pa, pb, i / (float)steps));
            if (_blocked[idx] && idx != a)
                return false;
        }
        return true;
    }

    private float Distance(int a, int b)
    {
        int ax = a % _width, ay = a / _width, bx = b % _width, by = b / _width;
        return MathF.Sqrt((ax - bx) * (ax - bx) + (ay - by) * (ay - by));
    }

    private Vector2 CellCenter(int x, int y) => _origin + new Vector2(x * Cell, y * Cell);

    private int IndexOf(Vector2 p)
    {
        int x = Math.Clamp((int)MathF.Round((p.X - _origin.X) / Cell), 0, _width - 1);
        int y = Math.Clamp((int)MathF.Round((p.Y - _origin.Y) / Cell), 0, _height - 1);
        return y * _width + x;
    }
}
