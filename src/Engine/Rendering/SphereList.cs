using System.Numerics;

namespace BlobMerge.Engine;

/// <summary>
/// Spheres (centre and radius) with a colour each, for a material whose shader blends many of them. A
/// shader takes only so many per draw, so the backend gives each renderer's draw just the spheres that
/// can reach it: a sphere reaches a renderer whose bounds have half-size h when its centre lies within
/// h × <see cref="RendererReach"/> + radius × <see cref="SphereReach"/> of the renderer's centre. A
/// uniform grid over the spheres, rebuilt when the list changes, keeps that lookup to a few cells.
/// Arrays grow to the largest count seen and are rewritten in place.
/// </summary>
public sealed class SphereList
{
    Vector4[] _spheres = new Vector4[16];
    Vector4[] _colors = new Vector4[16];
    int _count;
    int _version;

    int _gridVersion = -1;
    float _cell;
    Vector2 _origin;
    int _columns, _rows;
    int[] _cellStart = [];
    int[] _cellItems = [];
    float _maxRadius;

    public SphereList(string countName, string spheresName, string colorsName, int maxPerDraw)
    {
        CountName = countName;
        SpheresName = spheresName;
        ColorsName = colorsName;
        MaxPerDraw = maxPerDraw;
    }

    /// <summary>The shader's uniform names: the count, the spheres (x, y, z, radius) and their colours.</summary>
    public string CountName { get; }
    public string SpheresName { get; }
    public string ColorsName { get; }

    /// <summary>The most spheres one draw may take (the size of the shader's arrays).</summary>
    public int MaxPerDraw { get; }

    public float RendererReach { get; set; } = 1f;
    public float SphereReach { get; set; } = 1f;

    /// <summary>When set, every draw gets the first spheres of the list, up to <see cref="MaxPerDraw"/>, whatever their place.</summary>
    public bool Unlimited { get; set; }

    /// <summary>
    /// Fills the list again from its source; the backend calls it once per drawing pass, so the spheres
    /// are where their renderers are at that moment (things moved after the last upload included).
    /// </summary>
    public Action<SphereList>? Refresh { get; set; }

    int _refreshedFor = -1;

    /// <summary>Runs <see cref="Refresh"/> once for each new value of <paramref name="stamp"/>.</summary>
    public void RefreshFor(int stamp)
    {
        if (stamp == _refreshedFor) return;
        _refreshedFor = stamp;
        Refresh?.Invoke(this);
    }

    public int Count => _count;
    public ReadOnlySpan<Vector4> Spheres => _spheres.AsSpan(0, _count);
    public ReadOnlySpan<Vector4> Colors => _colors.AsSpan(0, _count);

    public void Clear()
    {
        _count = 0;
        _version++;
    }

    public void Add(Vector4 sphere, Vector4 color)
    {
        if (_count == _spheres.Length)
        {
            Array.Resize(ref _spheres, _count * 2);
            Array.Resize(ref _colors, _count * 2);
        }
        _spheres[_count] = sphere;
        _colors[_count] = color;
        _count++;
        _version++;
    }

    /// <summary>
    /// Writes into <paramref name="into"/> the indices, in list order, of the spheres that reach a renderer
    /// centred at <paramref name="centre"/> with bounds of half-size <paramref name="halfSize"/>; at most
    /// <paramref name="into"/>'s length (and <see cref="MaxPerDraw"/>) of them, the nearest kept first
    /// when there are more. Returns how many.
    /// </summary>
    public int Reaching(Vector2 centre, float halfSize, Span<int> into)
    {
        var limit = Math.Min(into.Length, MaxPerDraw);
        if (Unlimited)
        {
            var n = Math.Min(limit, _count);
            for (var i = 0; i < n; i++) into[i] = i;
            return n;
        }
        BuildGrid();
        if (_count == 0 || limit == 0) return 0;
        var reach = halfSize * RendererReach + _maxRadius * SphereReach;
        int x0 = CellX(centre.X - reach), x1 = CellX(centre.X + reach);
        int y0 = CellY(centre.Y - reach), y1 = CellY(centre.Y + reach);
        var found = 0;
        var overflow = false;
        for (var cy = y0; cy <= y1; cy++)
            for (var cx = x0; cx <= x1; cx++)
            {
                var cell = cy * _columns + cx;
                for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    var i = _cellItems[k];
                    var s = _spheres[i];
                    var d = Vector2.Distance(new Vector2(s.X, s.Y), centre);
                    if (d >= halfSize * RendererReach + s.W * SphereReach) continue;
                    if (found < limit) into[found++] = i;
                    else overflow = true;
                }
            }
        if (overflow) found = KeepNearest(centre, halfSize, into, limit);
        into[..found].Sort();
        return found;
    }

    /// <summary>More spheres reach than a draw takes: keep the nearest ones (a rescan, only in that rare case).</summary>
    int KeepNearest(Vector2 centre, float halfSize, Span<int> into, int limit)
    {
        var all = new List<(float Distance, int Index)>();
        for (var i = 0; i < _count; i++)
        {
            var s = _spheres[i];
            var d = Vector2.Distance(new Vector2(s.X, s.Y), centre);
            if (d < halfSize * RendererReach + s.W * SphereReach) all.Add((d - s.W, i));
        }
        all.Sort();
        for (var k = 0; k < limit; k++) into[k] = all[k].Index;
        return limit;
    }

    int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _origin.X) / _cell), 0, _columns - 1);
    int CellY(float y) => Math.Clamp((int)MathF.Floor((y - _origin.Y) / _cell), 0, _rows - 1);

    /// <summary>Buckets the spheres by cell (a counting sort into one array), once per change of the list.</summary>
    void BuildGrid()
    {
        if (_gridVersion == _version) return;
        _gridVersion = _version;
        if (_count == 0) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        _maxRadius = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = new Vector2(_spheres[i].X, _spheres[i].Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            _maxRadius = MathF.Max(_maxRadius, _spheres[i].W);
        }
        // About one reach per cell: a lookup then scans at most three cells a side.
        _cell = MathF.Max(_maxRadius * (SphereReach + RendererReach), 1e-3f);
        _origin = min;
        _columns = Math.Clamp((int)((max.X - min.X) / _cell) + 1, 1, 256);
        _rows = Math.Clamp((int)((max.Y - min.Y) / _cell) + 1, 1, 256);
        var cells = _columns * _rows;
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        else Array.Clear(_cellStart, 0, cells + 1);
        if (_cellItems.Length < _count) _cellItems = new int[_spheres.Length];
        for (var i = 0; i < _count; i++) _cellStart[CellOf(i) + 1]++;
        for (var c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        Span<int> fill = cells <= 1024 ? stackalloc int[cells] : new int[cells];
        _cellStart.AsSpan(0, cells).CopyTo(fill);
        for (var i = 0; i < _count; i++) _cellItems[fill[CellOf(i)]++] = i;
    }

    int CellOf(int i) => CellY(_spheres[i].Y) * _columns + CellX(_spheres[i].X);
}
