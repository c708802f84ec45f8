using System.Numerics;
using BlobMerge.Engine;
using P = Sorvelle.TownPalette;

namespace Sorvelle;

/// <summary>The town's surroundings and small props: the island, lanes, trees, the fountain, locked lots, clouds, decorations.</summary>
public static class SceneryArt
{
    /// <summary>A host's meshes, made on first use.</summary>
    sealed class Meshes : Dictionary<string, Mesh>;

    static Mesh Cached(string name, Action<LowPolyBuilder> build)
    {
        var cache = EngineHost.Current.Services.GetOrInstall(() => new Meshes());
        if (cache.TryGetValue(name, out var mesh)) return mesh;
        var b = new LowPolyBuilder();
        build(b);
        mesh = b.ToMesh(name);
        cache[name] = mesh;
        return mesh;
    }

    /// <summary>The sea around the island: a wide flat plane a little below the grass.</summary>
    public static Mesh Sea(float radius) => Cached("Sea", b =>
    {
        b.Cylinder(new Vector3(0, -1.6f, 0), radius * 6f, 0.01f, 24, P.SeaDeep);
        b.Cylinder(new Vector3(0, -1.58f, 0), radius * 1.25f, 0.01f, 24, P.Sea);
    });

    /// <summary>A round grass island with a soil cliff, a sandy beach and the lanes of the town grid.</summary>
    public static Mesh Island(float radius, float cell, int cellsFromCentre) => Cached("Island", b =>
    {
        // Sand, soil and grass stack without gaps: -1.6 to -1.1, then up to 0, then 0.02 of turf.
        // The foot of the sand lies 0.03 below the surface of the inner sea, which hides its lower
        // edge.
        b.Cylinder(new Vector3(0, -1.6f, 0), radius + 1.6f, 0.5f, 28, P.Sand, radius + 1.2f);
        b.Cylinder(new Vector3(0, -1.1f, 0), radius + 0.4f, 1.1f, 28, P.Soil, radius);
        b.Cylinder(new Vector3(0, 0f, 0), radius, 0.02f, 28, P.Grass);
        // Lanes between the plots, clipped to a square inside the island.
        var reach = (cellsFromCentre + 0.5f) * cell;
        const float lane = 1.3f;
        // Plots are centred on multiples of cell, so lanes run on the half steps between them.
        // With cellsFromCentre 2 and cell 6, i goes from -2 to 3 and the lanes lie at -15, -9, -3,
        // 3, 9 and 15.
        for (var i = -cellsFromCentre; i <= cellsFromCentre + 1; i++)
        {
            var at = (i - 0.5f) * cell;
            // Half the chord of the island at this offset, less a 1.5 margin, capped at the grid's
            // edge. With radius 20, cell 6 and reach 15, the lane at 3 is capped to 15, while the
            // one at 15 gets 13.2 - 1.5 = 11.7. The inner Max keeps an offset beyond the radius
            // from giving NaN, which would slip past the test below.
            var half = MathF.Min(reach, MathF.Sqrt(MathF.Max(0, radius * radius - at * at)) - 1.5f);
            if (half <= 0) continue;
            b.Box(new Vector3(at, 0.02f, 0), new Vector3(lane, 0.03f, 2 * half), P.Path);
            // Raised 0.005 above the crossing lane so that their tops do not coincide where they
            // meet; the plaza, topping out at 0.06, covers both.
            b.Box(new Vector3(0, 0.025f, at), new Vector3(2 * half, 0.03f, lane), P.Path);
        }
        // The plaza around the fountain.
        b.Cylinder(new Vector3(0, 0.03f, 0), cell * 0.45f, 0.03f, 16, P.Paving);
    });

    public static Mesh Fountain => Cached("Fountain", b =>
    {
        // Left open at the top so the water shows, its surface 0.05 below the rim.
        b.Cylinder(Vector3.Zero, 2f, 0.55f, 14, P.Stone, top: false);
        b.Cylinder(Vector3.Zero, 1.75f, 0.5f, 14, P.Water);
        b.Cylinder(new Vector3(0, 0.5f, 0), 0.3f, 1.3f, 8, P.Stone);
        b.Cylinder(new Vector3(0, 1.6f, 0), 0.35f, 0.25f, 12, P.Stone, 1f, top: false);
        b.Cylinder(new Vector3(0, 1.7f, 0), 0.9f, 0.12f, 12, P.Water);
        b.Cylinder(new Vector3(0, 1.85f, 0), 0.12f, 0.7f, 8, P.Stone);
        b.Cone(new Vector3(0, 2.5f, 0), 0.3f, 0.5f, 8, Color.ParseHex("#BFEAFF"));
    });

    /// <summary>A round broad-leaf tree (0) or a pine (1), in a few sizes.</summary>
    public static Mesh Tree(int kind) => Cached("Tree" + kind, b =>
    {
        // Only parity picks the shape, but the cache name holds the full number, so kinds 0 and 2
        // are equal trees in separate meshes.
        if (kind % 2 == 0)
        {
            b.Cylinder(Vector3.Zero, 0.22f, 1f, 6, P.WoodDark);
            // Each crown layer starts with the radius the one below ended on (1.2, then 0.9), so
            // the hidden tops between them can be left out; only the last is closed.
            b.Cylinder(new Vector3(0, 0.9f, 0), 0.9f, 0.6f, 8, P.Leaf, 1.2f, top: false);
            b.Cylinder(new Vector3(0, 1.5f, 0), 1.2f, 0.6f, 8, P.Leaf, 0.9f, top: false);
            b.Cylinder(new Vector3(0, 2.1f, 0), 0.9f, 0.4f, 8, P.LeafLight, 0.3f);
        }
        else
        {
            b.Cylinder(Vector3.Zero, 0.18f, 0.7f, 6, P.WoodDark);
            // The cones overlap in height (0.6 to 2.1, 1.4 to 2.7, 2.1 to 3.1), so each tip is
            // buried in the next tier.
            b.Cone(new Vector3(0, 0.6f, 0), 1.1f, 1.5f, 7, P.Pine);
            b.Cone(new Vector3(0, 1.4f, 0), 0.85f, 1.3f, 7, P.Pine);
            b.Cone(new Vector3(0, 2.1f, 0), 0.55f, 1f, 7, P.Leaf);
        }
    });

    /// <summary>A lot waiting for its rank: rough meadow and a patch of soil inside a picket fence, with a padlock sign at the front.</summary>
    public static Mesh LockedPlot(float size) => Cached("LockedPlot", b =>
    {
        var h = size / 2;
        b.Box(Vector3.Zero, new Vector3(size, 0.06f, size), P.GrassDark);
        b.Box(new Vector3(0.5f, 0.06f, 0.6f), new Vector3(size * 0.45f, 0.05f, size * 0.3f), P.Soil);
        b.Box(new Vector3(-0.9f, 0.06f, 1.1f), new Vector3(0.5f, 0.25f, 0.4f), P.Stone);
        b.Box(new Vector3(1.3f, 0.06f, -0.9f), new Vector3(0.35f, 0.18f, 0.3f), P.StoneDark);
        const int posts = 6;
        for (var i = 0; i <= posts; i++)
        {
            // Seven evenly spaced positions per side, both corners included.
            var t = -h + i * size / posts;
            foreach (var p in new[] { new Vector3(t, 0, -h), new Vector3(t, 0, h), new Vector3(-h, 0, t), new Vector3(h, 0, t) })
            {
                // Drops front posts with x between -0.75 and 0.15, which takes in the middle one
                // at 0.
                if (MathF.Abs(p.X + 0.3f) < 0.45f && p.Z < 0) continue; // the gate gap beside the sign
                b.Box(p, new Vector3(0.14f, 0.8f, 0.14f), P.White);
                b.Pyramid(p + new Vector3(0, 0.8f, 0), new Vector2(0.14f, 0.14f), 0.14f, P.White);
            }
        }
        foreach (var y in new[] { 0.3f, 0.6f })
        {
            // The two front rails stop at x = -0.6 and x = 0.3 whatever the plot size, since the h
            // terms cancel at their inner ends. Keep this opening in step with the post test above
            // and the sign's x of -0.3.
            b.Box(new Vector3(-h * 0.5f - 0.35f, y, -h), new Vector3(h - 0.5f, 0.08f, 0.06f), P.White);
            b.Box(new Vector3(h * 0.5f + 0.15f, y, -h), new Vector3(h - 0.3f, 0.08f, 0.06f), P.White);
            b.Box(new Vector3(0, y, h), new Vector3(size, 0.08f, 0.06f), P.White);
            b.Box(new Vector3(-h, y, 0), new Vector3(0.06f, 0.08f, size), P.White);
            b.Box(new Vector3(h, y, 0), new Vector3(0.06f, 0.08f, size), P.White);
        }
        // The sign: a post, a board and a golden padlock.
        var sign = new Vector3(-0.3f, 0, -h - 0.3f);
        b.Box(sign, new Vector3(0.14f, 1.5f, 0.14f), P.WoodDark);
        b.Box(sign + new Vector3(0, 1.1f, -0.1f), new Vector3(1.2f, 0.9f, 0.1f), P.Wood);
        // The padlock is sunk 0.02 into the board and stands 0.06 proud of it, towards -z.
        var lockAt = sign + new Vector3(0, 1.25f, -0.17f);
        b.Box(lockAt, new Vector3(0.5f, 0.42f, 0.08f), P.Gold);
        b.Box(lockAt + new Vector3(-0.17f, 0.42f, 0), new Vector3(0.07f, 0.25f, 0.05f), P.StoneDark);
        b.Box(lockAt + new Vector3(0.17f, 0.42f, 0), new Vector3(0.07f, 0.25f, 0.05f), P.StoneDark);
        // The bar is 0.41 wide, the 0.34 between the leg centres plus one leg's 0.07, so its ends
        // are flush with the legs it overlaps.
        b.Box(lockAt + new Vector3(0, 0.64f, 0), new Vector3(0.41f, 0.07f, 0.05f), P.StoneDark);
        // WallQuad takes the middle of the quad, whereas Box takes the middle of its base; z -
        // 0.04 is the padlock's front face.
        b.WallQuad(lockAt + new Vector3(0, 0.2f, -0.04f), -Vector3.UnitZ, new Vector2(0.08f, 0.16f), P.WoodDark, 0.01f);
    });

    /// <summary>
    /// The wooden scaffold round a building under construction: corner poles, ledgers at each storey,
    /// planked walkways and cross braces on the two sides the camera sees. Its height is the building's;
    /// the group squashes it to stand a little above the building as it grows.
    /// </summary>
    public static Mesh Scaffold(float height) => Cached("Scaffold_" + height.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), b =>
    {
        const float half = 2.35f;
        const float pole = 0.17f;
        var storeys = Math.Max(2, (int)MathF.Round(height / 1.6f));
        foreach (var (x, z) in new[] { (-half, -half), (half, -half), (-half, half), (half, half) })
            b.Box(new Vector3(x, 0, z), new Vector3(pole, height, pole), P.Wood);
        for (var i = 1; i <= storeys; i++)
        {
            var y = height * i / storeys - 0.1f;
            b.Box(new Vector3(0, y, -half), new Vector3(2 * half, 0.12f, 0.12f), P.Wood);
            b.Box(new Vector3(0, y, half), new Vector3(2 * half, 0.12f, 0.12f), P.Wood);
            b.Box(new Vector3(-half, y, 0), new Vector3(0.12f, 0.12f, 2 * half), P.Wood);
            b.Box(new Vector3(half, y, 0), new Vector3(0.12f, 0.12f, 2 * half), P.Wood);
            if (i == storeys) continue;
            // Walkways on the front and the left, a plank's width outside the poles.
            b.Box(new Vector3(0, y + 0.05f, -half - 0.22f), new Vector3(2 * half + 0.3f, 0.08f, 0.45f), P.Amber);
            b.Box(new Vector3(-half - 0.22f, y + 0.05f, 0), new Vector3(0.45f, 0.08f, 2 * half + 0.3f), P.Amber);
        }
        // One brace per storey on each seen side, leaning alternately.
        for (var i = 0; i < storeys; i++)
        {
            var (y0, y1) = (height * i / storeys, height * (i + 1) / storeys);
            var (a, c) = i % 2 == 0 ? (-half, half) : (half, -half);
            Brace(b, new Vector3(a, y0, -half - 0.06f), new Vector3(c, y1, -half - 0.06f), -Vector3.UnitZ);
            Brace(b, new Vector3(-half - 0.06f, y0, a), new Vector3(-half - 0.06f, y1, c), -Vector3.UnitX);
        }
    });

    static void Brace(LowPolyBuilder b, Vector3 from, Vector3 to, Vector3 outward)
    {
        var up = new Vector3(0, 0.07f, 0);
        b.Face(P.WoodDark, outward, from - up, to - up, to + up, from + up);
    }

    /// <summary>The paved base a building of the town stands on, and grows from.</summary>
    public static Mesh Plinth(float size) => Cached("Plinth", b =>
    {
        b.Box(Vector3.Zero, new Vector3(size, 0.16f, size), P.Paving);
        // Brings the standing surface to y = 0.2, inset 0.15 on each side.
        b.Box(new Vector3(0, 0.16f, 0), new Vector3(size - 0.3f, 0.04f, size - 0.3f), P.Stone);
    });

    /// <summary>A little sailing boat, bow towards +z.</summary>
    public static Mesh Boat => Cached("Boat", b =>
    {
        // The waterline is built in: placed at y = 0 like the sea, the hull spans -1.75 to -1.3
        // and sits 0.18 deep.
        b.Box(new Vector3(0, -1.75f, 0), new Vector3(1.1f, 0.45f, 2.4f), P.White);
        b.Box(new Vector3(0, -1.3f, 0), new Vector3(1.2f, 0.12f, 2.5f), P.Coral);
        b.Pyramid(new Vector3(0, -1.75f, 1.2f), new Vector2(1.1f, 0.01f), 0.45f, P.White);
        b.Box(new Vector3(0, -1.3f, -0.1f), new Vector3(0.1f, 2.6f, 0.1f), P.WoodDark);
        // The sails have no thickness and carry one baked colour. Facing -x turns them to the key
        // light, for a factor of about 0.78 instead of the bare ambient 0.58.
        b.Face(P.Cream, -Vector3.UnitX, new(0, -1.05f, -0.2f), new(0, 1.2f, -0.2f), new(0, -1.05f, -1.2f));
        b.Face(Color.ParseHex("#FFE3A3"), -Vector3.UnitX, new(0, -0.95f, 0.05f), new(0, 0.9f, 0.05f), new(0, -0.95f, 0.95f));
    });

    /// <summary>A puffy low-poly cloud.</summary>
    public static Mesh Cloud => Cached("Cloud", b =>
    {
        foreach (var (x, z, r) in new[] { (0f, 0f, 1.3f), (1.2f, 0.3f, 0.95f), (-1.2f, 0.2f, 1f), (0.3f, 0.9f, 0.9f) })
        {
            // Every puff scales with r and is centred near y = 0, its three layers meeting at
            // equal radii; for r = 1.3 it reaches from -0.52 to 1.04.
            b.Cylinder(new Vector3(x, -r * 0.4f, z), r * 0.8f, r * 0.4f, 10, P.White, r, top: false);
            b.Cylinder(new Vector3(x, 0, z), r, r * 0.5f, 10, P.White, r * 0.7f, top: false);
            b.Cylinder(new Vector3(x, r * 0.5f, z), r * 0.7f, r * 0.3f, 10, P.White, 0.2f);
        }
    });

    /// <summary>Small props that pop up around a finished building: bushes, lamps, flower beds, benches, barrels.</summary>
    public static Mesh Decoration(int kind) => Cached("Decoration" + kind % 5, b =>
    {
        // The same remainder forms the cache name, so kinds 2 and 7 share one mesh.
        switch (kind % 5)
        {
            case 0:
                b.Cylinder(Vector3.Zero, 0.45f, 0.35f, 7, P.Leaf, 0.55f, top: false);
                b.Cylinder(new Vector3(0, 0.35f, 0), 0.55f, 0.3f, 7, P.LeafLight, 0.2f);
                b.Box(new Vector3(0.2f, 0.5f, -0.3f), new Vector3(0.14f, 0.14f, 0.14f), P.Pink);
                b.Box(new Vector3(-0.25f, 0.45f, -0.2f), new Vector3(0.14f, 0.14f, 0.14f), P.Gold);
                break;
            case 1:
                b.Box(Vector3.Zero, new Vector3(0.12f, 1.8f, 0.12f), P.Slate);
                b.Box(new Vector3(0, 1.8f, 0), new Vector3(0.34f, 0.34f, 0.34f), Color.ParseHex("#FFF2B0"));
                b.Pyramid(new Vector3(0, 2.14f, 0), new Vector2(0.44f, 0.44f), 0.22f, P.Slate);
                break;
            case 2:
                b.Box(Vector3.Zero, new Vector3(1.1f, 0.18f, 0.6f), P.Wood);
                for (var i = 0; i < 4; i++)
                    b.Box(new Vector3(-0.4f + i * 0.27f, 0.18f, 0), new Vector3(0.18f, 0.2f, 0.18f), i % 2 == 0 ? P.Coral : P.Violet);
                break;
            case 3:
                b.Box(new Vector3(0, 0.35f, 0), new Vector3(1.1f, 0.08f, 0.4f), P.Wood);
                // The backrest stands on the seat's +z edge, so the bench faces -z.
                b.Box(new Vector3(0, 0.43f, 0.18f), new Vector3(1.1f, 0.4f, 0.06f), P.Wood);
                b.Box(new Vector3(-0.45f, 0, 0), new Vector3(0.08f, 0.35f, 0.35f), P.Slate);
                b.Box(new Vector3(0.45f, 0, 0), new Vector3(0.08f, 0.35f, 0.35f), P.Slate);
                break;
            default:
                b.Cylinder(Vector3.Zero, 0.3f, 0.7f, 8, P.Wood, 0.26f);
                // The barrel narrows from 0.3 to 0.26, so the upper hoop is smaller too; both
                // stand about 0.03 proud of the wood.
                b.Cylinder(new Vector3(0, 0.2f, 0), 0.32f, 0.06f, 8, P.Slate, top: false);
                b.Cylinder(new Vector3(0, 0.5f, 0), 0.3f, 0.06f, 8, P.Slate, top: false);
                break;
        }
    });
}
