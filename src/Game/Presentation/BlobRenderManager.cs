using System.Numerics;

namespace Sorvelle;

/// <summary>
/// The blob groups of one level, keyed by group number (merge value, or code). An emptied group waits
/// for reuse and keeps its colour; each group appears once in <see cref="list"/>, in order of first use.
/// </summary>
public sealed class BlobRenderManager
{
    readonly Dictionary<int, BlobRenderMan> _dict = new();
    readonly Queue<BlobRenderMan> _unused = new();
    readonly List<BlobRenderMan> _list = new();
    readonly IReadOnlyList<ColorModel.Info> _colors;
    readonly Dictionary<IBlob, BlobRenderMan> _ballWithRenderManDict = new();
    bool _paletteWarned;

    public BlobRenderManager(IReadOnlyList<ColorModel.Info> colors) => _colors = colors;

    public IReadOnlyList<BlobRenderMan> list => _list;

    public BlobRenderMan GetRenderMan(int number)
    {
        if (_dict.TryGetValue(number, out var existing)) return existing;
        BlobRenderMan group;
        if (_unused.Count > 0) group = _unused.Dequeue();
        else group = new BlobRenderMan(PaletteColor(_dict.Count), number, _colors.Count > 0 ? _dict.Count % _colors.Count : 0);
        _dict[number] = group;
        // A reused group is already listed; listing it again would upload and dispose it twice.
        if (!_list.Contains(group)) _list.Add(group);
        return group;
    }

    public void AddBlob(int number, IBlob ball)
    {
        var group = GetRenderMan(number);
        group.AddBlob(ball);
        _ballWithRenderManDict[ball] = group;
    }

    /// <summary>The palette entry of the group a bubble was last added to; 0 for a bubble of no group.</summary>
    public int PaletteIndexOf(IBlob ball) => _ballWithRenderManDict.TryGetValue(ball, out var group) ? group.paletteIndex : 0;

    public void RemoveBlob(IBlob ball)
    {
        if (!_ballWithRenderManDict.TryGetValue(ball, out var group)) return;
        group.RemoveBlob(ball);
        if (group.ballCount == 0) Recycle(group);
    }

    /// <summary>
    /// Removes a merge's bubbles together, walking each group's list once instead of once a bubble.
    /// Emptied groups wait for reuse in the order their last bubble left, as one by one.
    /// </summary>
    public void RemoveBlobs(IReadOnlyList<IBlob> balls)
    {
        var leaving = new Dictionary<BlobRenderMan, HashSet<IBlob>>();
        foreach (var ball in balls)
        {
            if (!_ballWithRenderManDict.TryGetValue(ball, out var group)) continue;
            if (!leaving.TryGetValue(group, out var members)) leaving[group] = members = new HashSet<IBlob>();
            members.Add(ball);
        }
        foreach (var (group, members) in leaving) group.RemoveBlobs(members);
        // Walking back from the end meets each group at its last bubble: that order, reversed.
        var emptied = new List<BlobRenderMan>();
        for (var i = balls.Count - 1; i >= 0; i--)
            if (_ballWithRenderManDict.TryGetValue(balls[i], out var group) && group.ballCount == 0 && !emptied.Contains(group))
                emptied.Add(group);
        for (var i = emptied.Count - 1; i >= 0; i--) Recycle(emptied[i]);
    }

    void Recycle(BlobRenderMan group)
    {
        foreach (var (number, g) in _dict)
        {
            if (g != group) continue;
            _dict.Remove(number);
            _unused.Enqueue(group);
            break;
        }
    }

    Vector4 PaletteColor(int n)
    {
        if (_colors.Count > 0) return _colors[n % _colors.Count].color;
        if (!_paletteWarned)
        {
            BlobMerge.Engine.Log.Error("The level's colour palette is empty; blobs use the fallback colour.");
            _paletteWarned = true;
        }
        return ColorModel.Fallback;
    }
}
