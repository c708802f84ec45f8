/*
 * Checks the building models and the light baked into their vertex colours, without opening the
 * town. One test builds a box and compares its faces; the other makes the model for each building
 * id and holds it against its plot size and button height.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Town;

public class TownArtTests
{
    [Fact]
    public void Faces_are_lit_from_their_outside_with_the_key_light_from_the_upper_left()
    {
        var b = new LowPolyBuilder();
        // White goes in, so a vertex's red channel is the light factor itself.
        b.Box(Vector3.Zero, Vector3.One, Color.White);
        var mesh = b.ToMesh("Box");
        // Five faces of four vertices each: top, −z, +z, −x, +x.
        float Light(int face) => mesh.Colors[face * 4].R;
        Assert.True(Light(0) > Light(3), "the top is not the brightest face");
        Assert.True(Light(3) > Light(4), "the face towards the light (−x) is not brighter than the one away from it");
        Assert.True(Light(1) > Light(2), "the front (−z) is not brighter than the back");
        Assert.All(mesh.Colors, c => Assert.InRange(c.R, 0.5f, 1f));
    }

    [Fact]
    public void Every_building_fits_its_plot_and_its_button_floats_over_its_roof()
    {
        using var host = new TestHost(); // models are made per host
        var looks = new HashSet<(int, int, int)>();
        for (var id = 1; id <= BuildingArt.KindCount; id++)
        {
            var model = BuildingArt.For(id);
            var vertices = model.Body.Vertices;
            Assert.InRange(vertices.Length, 1, ushort.MaxValue);
            // The larger of the two axis distances, because the plot is a square around the
            // origin.
            var reach = vertices.Max(v => MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Z)));
            Assert.True(reach <= TownLayout.PlotSize / 2, $"building {id} reaches {reach:0.00} from its plot's centre");
            var top = vertices.Max(v => v.Y);
            Assert.True(top <= model.Height + 0.3f && top >= model.Height - 1.5f, $"building {id} is {top:0.00} tall, its button floats at {model.Height}");
            // Height goes in half units and reach in quarter units: 2.3 tall with a reach of 1.1
            // gives (4, 4). Two models count as alike only if the vertex count agrees too.
            looks.Add(((int)(top * 2), (int)(reach * 4), vertices.Length));
            Assert.NotNull(TownLayout.PlotOf(id));
        }
        Assert.Equal(BuildingArt.KindCount, looks.Count);
    }
}
