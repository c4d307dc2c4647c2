using System.Numerics;
using Engine;
using FrostyKitchen.Guide;

namespace FrostyKitchen.Minigames;

/// <summary>
/// What the bomb game waits for: the arrow that leads the child to the end tile along the free cells; where
/// drums shut the way, the walk to a cell beside a drum that a bomb would open, the bomb, and the walk out of
/// its blast before it goes off. Read from the cells as they are now (their drums, the bomb, the child's cell).
/// </summary>
public sealed partial class BomberMan : INextAction
{
    private const int Up = 0, Down = 1, Left = 2, Right = 3;

    // The grid as cells by index, made once; the searches reuse their arrays, so asking makes no garbage.
    private Tile[]? cells;
    private readonly Dictionary<SceneObject, int> cellIndex = new();
    private bool[] blocked = Array.Empty<bool>(), danger = Array.Empty<bool>();
    private int[] fromHere = Array.Empty<int>(), pathHere = Array.Empty<int>();
    private int[] scratch = Array.Empty<int>(), scratchPath = Array.Empty<int>(), queue = Array.Empty<int>();

    public void AddNextActions(List<NextAction> into)
    {
        if (btnNext is { ActiveInHierarchy: true })
        {
            if (Ready.Press(btnNext, out var next)) into.Add(next);
            return;
        }
        if (reply is { ActiveInHierarchy: true })
        {
            if (Ready.Press(reply, out var again)) into.Add(again);
            return;
        }
        if (walking || !EngineObject.Exists(character) || btnUp is not { IsUsable: true } || !MapGrid()) return;
        int here = IndexOf(characterTile), end = EndCell();
        if (here < 0 || end < 0) return;
        for (int i = 0; i < cells!.Length; i++) blocked[i] = EngineObject.Exists(cells[i].drum);

        if (bombPlaced)
        {
            int bomb = BombCell();
            if (bomb < 0) return;
            MarkDanger(bomb);
            // Out of the blast's way: wait for it.
            if (!danger[here]) return;
            Reach(here, fromHere, pathHere);
            int safe = -1;
            for (int i = 0; i < cells.Length; i++)
                if (fromHere[i] > 0 && !danger[i] && (safe < 0 || fromHere[i] < fromHere[safe])) safe = i;
            if (safe >= 0) Walk(here, safe, into, hurry: true);
            return;
        }

        Reach(here, fromHere, pathHere);
        if (fromHere[end] >= 0)
        {
            Walk(here, end, into, hurry: false);
            return;
        }
        int spot = BombSpot(end);
        if (spot == here)
        {
            if (btnCenter is { } bombButton && Ready.Press(bombButton.SceneObject, out var drop)) into.Add(drop);
        }
        else if (spot >= 0) Walk(here, spot, into, hurry: false);
    }

    /// <summary>
    /// The reachable cell to drop a bomb on: beside a drum, with a free cell out of the blast two steps away,
    /// and nearest the end once its drums are gone (a cell that opens the way first, the nearest of those first).
    /// </summary>
    private int BombSpot(int end)
    {
        int best = -1;
        float bestScore = float.MaxValue;
        bool anyEscape = false;
        for (int pass = 0; pass < 2 && best < 0; pass++)
            for (int t = 0; t < cells!.Length; t++)
            {
                if (fromHere[t] < 0 || !HasDrumBeside(t)) continue;
                bool escape = CanEscape(t);
                anyEscape |= escape;
                // A spot with no way out only when there is none with one: a lost child plays again.
                if (pass == 0 && !escape) continue;
                float score = fromHere[t] + OpenedDistance(t, end);
                if (score < bestScore)
                {
                    bestScore = score;
                    best = t;
                }
            }
        return best;
    }

    /// <summary>How far the end is from <paramref name="t"/> once the drums beside it are gone; far more where it stays shut.</summary>
    private float OpenedDistance(int t, int end)
    {
        float nearestDrum = float.MaxValue;
        for (int k = Up; k <= Right; k++)
        {
            int n = Neighbour(t, k);
            if (n < 0 || !blocked[n]) continue;
            blocked[n] = false;
            nearestDrum = MathF.Min(nearestDrum, Vector2.Distance(Position(n), Position(end)));
        }
        Reach(t, scratch, scratchPath);
        for (int i = 0; i < cells!.Length; i++) blocked[i] = EngineObject.Exists(cells[i].drum);
        return scratch[end] >= 0 ? scratch[end] : 100 + 10 * nearestDrum;
    }

    private bool HasDrumBeside(int t)
    {
        for (int k = Up; k <= Right; k++)
            if (Neighbour(t, k) is var n && n >= 0 && blocked[n]) return true;
        return false;
    }

    /// <summary>Two free steps from <paramref name="t"/> lead out of a blast there (a bomb goes off after 4 s, a step takes 1.5 s).</summary>
    private bool CanEscape(int t)
    {
        MarkDanger(t);
        for (int a = Up; a <= Right; a++)
        {
            int n = Neighbour(t, a);
            if (n < 0 || blocked[n]) continue;
            for (int b = Up; b <= Right; b++)
                if (Neighbour(n, b) is var s && s >= 0 && !blocked[s] && !danger[s]) return true;
        }
        return false;
    }

    private void MarkDanger(int bomb)
    {
        Array.Clear(danger);
        danger[bomb] = true;
        for (int k = Up; k <= Right; k++)
            if (Neighbour(bomb, k) is var n && n >= 0) danger[n] = true;
    }

    /// <summary>The arrow of the first step on the shortest free way from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private void Walk(int from, int to, List<NextAction> into, bool hurry)
    {
        int step = to;
        while (pathHere[step] != from && pathHere[step] >= 0) step = pathHere[step];
        for (int k = Up; k <= Right; k++)
        {
            if (Neighbour(from, k) != step) continue;
            var arrow = k switch { Up => btnUp, Down => btnDown, Left => btnLeft, _ => btnRight };
            if (arrow is not null && Ready.Press(arrow.SceneObject, out var a)) into.Add(a with { Hurry = hurry });
            return;
        }
    }

    /// <summary>Steps from <paramref name="from"/> to every cell over cells without drums (−1 where there is no way).</summary>
    private void Reach(int from, int[] distance, int[] previous)
    {
        Array.Fill(distance, -1);
        Array.Fill(previous, -1);
        int head = 0, tail = 0;
        distance[from] = 0;
        queue[tail++] = from;
        while (head < tail)
        {
            int c = queue[head++];
            for (int k = Up; k <= Right; k++)
            {
                int n = Neighbour(c, k);
                if (n < 0 || distance[n] >= 0 || blocked[n]) continue;
                distance[n] = distance[c] + 1;
                previous[n] = c;
                queue[tail++] = n;
            }
        }
    }

    private bool MapGrid()
    {
        if (cells is not null) return cells.Length > 0;
        var grid = characterTile?.Transform.Parent?.SceneObject;
        var found = new List<Tile>();
        if (grid is not null)
            for (int i = 0; i < grid.ChildCount; i++)
                if (grid.GetChild(i).GetComponent<Tile>() is { } t) found.Add(t);
        cells = found.ToArray();
        for (int i = 0; i < cells.Length; i++) cellIndex[cells[i].SceneObject] = i;
        int n = cells.Length;
        (blocked, danger) = (new bool[n], new bool[n]);
        (fromHere, pathHere, scratch, scratchPath, queue) = (new int[n], new int[n], new int[n], new int[n], new int[n]);
        return n > 0;
    }

    private int IndexOf(SceneObject? tile) => tile is not null && cellIndex.TryGetValue(tile, out int i) ? i : -1;

    private int Neighbour(int cell, int k)
    {
        var t = cells![cell];
        var o = k switch { Up => t.up, Down => t.down, Left => t.left, _ => t.right };
        return EngineObject.Exists(o) ? IndexOf(o) : -1;
    }

    private Vector2 Position(int cell) => cells![cell].Transform.Position.XY();

    private int EndCell()
    {
        for (int i = 0; i < cells!.Length; i++)
            if (cells[i].SceneObject.Name == BombGame.EndTile) return i;
        return -1;
    }

    private int BombCell()
    {
        for (int i = 0; i < cells!.Length; i++)
            if (EngineObject.Exists(cells[i].bomb)) return i;
        return -1;
    }
}
