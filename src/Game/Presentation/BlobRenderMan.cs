using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// One blob group: its members share one material, which receives every member's sphere and colour so
/// the shader can draw their smooth union. The arrays are allocated once and rewritten in place.
/// Besides the first hundred (the material's arrays), every drawn member goes into the material's
/// sphere list, from which the renderer gives each bubble's draw only the neighbours that can reach
/// it, so a group of any size is drawn whole and most draws blend a handful of spheres.
/// </summary>
public sealed class BlobRenderMan
{
    public const int MaxSphereCount = 100;
    public const string TemplateMaterialPath = "Materials/BlobBall";
    public const string ShaderTagSpheres = "_Spheres";
    public const string ShaderTagSphereCount = "_SphereCount";
    public const string ShaderTagColors = "_Colors";

    readonly Vector4[] _spheres = new Vector4[MaxSphereCount];
    readonly Vector4[] _colors = new Vector4[MaxSphereCount];
    readonly Material _blobMaterial;
    readonly List<IBlob> _renderBalls = new();
    readonly SphereList _sphereList = new(ShaderTagSphereCount, ShaderTagSpheres, ShaderTagColors, MaxSphereCount)
    {
        // A sphere changes a pixel of a bubble's quad only where its distance is within the blend range
        // (1.5 of the smaller radius) of the nearest distance there, which is at most the quad's corner
        // reach less the bubble's radius: so it must lie within 1.5 quad half-sizes plus 2.5 of its radii.
        RendererReach = 1.5f,
        SphereReach = 2.5f,
    };

    public BlobRenderMan(Vector4 color, int number, int paletteIndex = 0)
    {
        this.color = color;
        this.paletteIndex = paletteIndex;
        var template = Resources.Load<Material>(TemplateMaterialPath);
        if (template is null)
        {
            Log.Error($"Blob material '{TemplateMaterialPath}' is missing; blobs draw with a plain material.");
            template = Material.Unlit("BlobBall");
        }
        _blobMaterial = new Material(template) { Name = template.Name + "_num:" + number, SphereList = _sphereList };
        // Drawn where the bubbles are when drawn: a bubble merging away moves in its routine after the
        // upload, and its quad moves with it, so a sphere left at the upload's place would be cut off.
        _sphereList.Refresh = _ => FillSphereList();
    }

    public Vector4 color { get; }

    /// <summary>The palette entry the colour came from; the colour-blind symbol goes with it.</summary>
    public int paletteIndex { get; }
    public int ballCount => _renderBalls.Count;
    public Material material => _blobMaterial;
    public IReadOnlyList<IBlob> members => _renderBalls;
    public SphereList sphereList => _sphereList;

    public void AddBlob(IBlob ball)
    {
        ball.SetBlobMaterial(_blobMaterial);
        _renderBalls.Add(ball);
    }

    public void RemoveBlob(IBlob ball) => _renderBalls.Remove(ball);

    /// <summary>As <see cref="RemoveBlob"/> for each of <paramref name="balls"/> (its first occurrence), in one walk of the list.</summary>
    public void RemoveBlobs(IReadOnlySet<IBlob> balls)
    {
        var removed = new HashSet<IBlob>();
        _renderBalls.RemoveAll(b => balls.Contains(b) && removed.Add(b));
    }

    /// <summary>
    /// Uploads the drawn members (valid ones, at most the first hundred members) to the material, and
    /// every drawn member to its sphere list.
    /// </summary>
    public void UpdateRender()
    {
        FillSphereList();
        var k = 0;
        var count = Math.Min(_renderBalls.Count, MaxSphereCount);
        for (var i = 0; i < count; i++)
        {
            var ball = _renderBalls[i];
            if (!ball.enabledBlobRender) continue;
            var p = ball.GetPosition();
            _spheres[k] = new Vector4(p, ball.GetRadius());
            _colors[k] = ball.GetColor();
            k++;
        }
        _blobMaterial.SetInt(ShaderTagSphereCount, k);
        _blobMaterial.SetVectorArray(ShaderTagSpheres, _spheres);
        _blobMaterial.SetVectorArray(ShaderTagColors, _colors);
    }

    void FillSphereList()
    {
        _sphereList.Clear();
        foreach (var ball in _renderBalls)
        {
            if (!ball.enabledBlobRender) continue;
            _sphereList.Add(new Vector4(ball.GetPosition(), ball.GetRadius()), ball.GetColor());
        }
    }

    public void Dispose() => EngineObject.Destroy(_blobMaterial);
}
