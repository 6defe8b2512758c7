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
    /// Searches from <paramref name="start"/> (which may itself be blocked: the way out is allowed) to
    /// <paramref name="goal"/>; gives the first point to head for, or false when the goal cannot be reached.
    /// </summary>
    public bool TryNextWaypoint(Vector2 start, Vector2 goal, out Vector2 waypoint, out float length)
    {
        waypoint = goal;
        length = 0f;
        int s = IndexOf(start);
        int g = IndexOf(goal);
        if (_blocked[g])
            return false;
        int n = _width * _height;
        Array.Fill(_cost, float.MaxValue, 0, n);
        _open.Clear();
        _cost[s] = 0f;
        _from[s] = -1;
        _open.Enqueue(s, Heuristic(s, g));
        while (_open.TryDequeue(out int current, out _))
        {
            if (current == g)
                break;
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
                    // Leaving a blocked start is allowed, entering blocked cells is not.
                    if (_blocked[next] && !_blocked[current])
                        continue;
                    if (_blocked[next] && _blocked[current] && !Closer(next, current, s))
                        continue;
                    float step = dx != 0 && dy != 0 ? 1.4142f : 1f;
                    float cost = _cost[current] + step;
                    if (cost >= _cost[next])
                        continue;
                    _cost[next] = cost;
                    _from[next] = current;
                    _open.Enqueue(next, cost + Heuristic(next, g));
                }
            }
        }
        if (_cost[g] == float.MaxValue)
            return false;
        length = _cost[g] * Cell;
        // Walk back to the farthest cell still in a straight, free line of sight from the start.
        int cell = g;
        int best = g;
        while (cell != s && _from[cell] != -1)
        {
            if (LineIsFree(s, cell))
                best = cell;
            cell = _from[cell];
        }
        waypoint = best == g ? goal : CellCenter(best % _width, best / _width);
        return true;
    }

    private bool Closer(int next, int current, int start) => Heuristic(next, start) > Heuristic(current, start);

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

    private float Heuristic(int a, int b)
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
