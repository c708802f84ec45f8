/*
 * Builds the town's building meshes in code and keeps them in a cache held by the current engine
 * host. A lookup that misses the cache picks a builder method from a table by id, gives it a fresh
 * LowPolyBuilder and an empty spinner list, and wraps the resulting mesh, spinners and returned
 * height in a BuildingModel. Builder methods stack primitives from the ground up, so a part's base
 * y is usually the top of the part below, and changing one size means moving what rests on it.
 * They share the builder's Placement, which must go back to identity after a turned part.
 */
using System.Numerics;
using BlobMerge.Engine;
using P = Sorvelle.TownPalette;

namespace Sorvelle;

/// <summary>A part that turns while its building is complete (the windmill's sails): a mesh, its hub and its axis.</summary>
public sealed record SpinningPart(Mesh Mesh, Vector3 Hub, Quaternion Facing, float DegreesPerSecond);

/// <summary>A building's look: its body mesh, its turning parts and the height its invest button floats at.</summary>
public sealed record BuildingModel(Mesh Body, IReadOnlyList<SpinningPart> Spinners, float Height);

/// <summary>
/// The town's buildings, one low-poly model per building of the table, each with its own silhouette.
/// Models stand on their footprint's centre at the origin, within about 4.6 × 4.6 units; their fronts
/// face −x and −z, towards the isometric camera. Models are made once per host and shared on it.
/// </summary>
public static class BuildingArt
{
    /// <summary>A host's models, made on first use.</summary>
    sealed class Models : Dictionary<int, BuildingModel>;

    /// <summary>The model of a building id; ids past the catalogue reuse its looks in turn.</summary>
    public static BuildingModel For(int buildingId)
    {
        // The cache belongs to the current host, so another host builds its own meshes instead of
        // receiving these.
        var cache = EngineHost.Current.Services.GetOrInstall(() => new Models());
        // A hit returns the same instance as before, so callers share one mesh and must not alter
        // it for a single building.
        if (cache.TryGetValue(buildingId, out var model)) return model;
        var b = new LowPolyBuilder();
        var spinners = new List<SpinningPart>();
        // Ids count from 1 and wrap after the 20 looks: id 1 gives 0 (Cottage), id 20 gives 19
        // (CastleTower) and id 21 gives 0 again. An id of 0 or less breaks the precondition,
        // because the C# remainder keeps the sign: 0 gives -1, which is no valid index.
        var kind = (buildingId - 1) % Builders.Length;
        // This must run before ToMesh below, since the call is what fills both the builder and the
        // spinner list; its return value is the button height.
        var height = Builders[kind](b, spinners);
        model = new BuildingModel(b.ToMesh("Building_" + buildingId), spinners, height);
        // The key is the id and not the kind, so ids 1 and 21 look alike but own separate meshes
        // with their own names. Storing comes last, so a builder that throws leaves no half-made
        // entry behind.
        cache[buildingId] = model;
        return model;
    }

    /// <summary>
    /// Taken from the table's length, so adding a look there changes this count and also the id at
    /// which looks start to repeat.
    /// </summary>
    public static int KindCount => Builders.Length;

    /// <summary>
    /// The contract of a look: add the static body to b, add turning parts to spinners if there are
    /// any, and return the button height in model units above the ground.
    /// </summary>
    delegate float Build(LowPolyBuilder b, List<SpinningPart> spinners);

    // In building-table order: ids 1… take these looks.
    static readonly Build[] Builders =
    [
        Cottage, Bakery, Well, FlowerShop, Cafe, Library, ClockTower, Windmill,
        Barn, FireStation, School, Greenhouse, WaterTower, Lighthouse, Gazebo, Chapel,
        IceCreamStand, TownHall, Observatory, CastleTower,
    ];

    /// <summary>
    /// The outward normals of the two walls the camera sees. They are read when a builder method
    /// runs, after static initialisation is over, so standing below the table that leads to them
    /// does no harm.
    /// </summary>
    static readonly Vector3 Front = -Vector3.UnitZ;
    static readonly Vector3 Left = -Vector3.UnitX;

    /// <summary>
    /// Adds perSide windows to the front wall and as many to the left wall of a body of this size
    /// centred on the origin. A body that is shifted, as in Cafe, has to place its windows by hand.
    /// </summary>
    static void Windows(LowPolyBuilder b, Vector3 size, float y, int perSide, Vector2? windowSize = null)
    {
        var w = windowSize ?? new Vector2(0.5f, 0.6f);
        for (var i = 0; i < perSide; i++)
        {
            // Spreads the windows evenly with equal gaps at the corners. With perSide 3, t is
            // -0.25, 0 and 0.25, so on a 4.2 wide front they sit at x -1.05, 0 and 1.05.
            var t = (i + 1f) / (perSide + 1) - 0.5f;
            b.Window(new Vector3(t * size.X, y, -size.Z / 2), Front, w, P.Frame, P.Pane);
            b.Window(new Vector3(-size.X / 2, y, t * size.Z), Left, w, P.Frame, P.Pane);
        }
    }

    /// <summary>
    /// Centring at half the height puts the door's foot at y 0, whatever its size. On a building
    /// with a plinth the lowest part lies inside the plinth: Library's 1.5 high door shows 1.2
    /// above its 0.3 base. The point (x, z) must lie on the wall, and the quad is lifted 0.03 off
    /// it.
    /// </summary>
    static void Door(LowPolyBuilder b, float x, float z, Vector3 outward, Color color, float width = 0.7f, float height = 1.2f) =>
        b.WallQuad(new Vector3(x, height / 2, z), outward, new Vector2(width, height), color, 0.03f);

    /// <summary>A low-poly dome as stacked frustums.</summary>
    static void Dome(LowPolyBuilder b, Vector3 baseCentre, float radius, Color color, int sides = 12, int rings = 4)
    {
        for (var i = 0; i < rings; i++)
        {
            // Splits the quarter circle from rim to apex into equal angles, so rings get flatter
            // towards the top. With 4 rings and radius 1.2, ring 1 spans 22.5° to 45°: it rises
            // from y 0.46 to 0.85 and narrows from radius 1.11 to 0.85, which is where ring 2
            // starts.
            var a0 = i * MathF.PI / 2 / rings;
            var a1 = (i + 1) * MathF.PI / 2 / rings;
            var y0 = MathF.Sin(a0) * radius;
            var y1 = MathF.Sin(a1) * radius;
            // The last ring ends in an exact 0, because the cosine of a rounded π/2 leaves a tiny
            // residue. Cylinder then closes it with triangles meeting at the apex.
            var top = i == rings - 1 ? 0f : MathF.Cos(a1) * radius;
            // No ring draws a top cap, since the next ring covers it and the last one ends in a
            // point.
            b.Cylinder(baseCentre + new Vector3(0, y0, 0), MathF.Cos(a0) * radius, y1 - y0, sides, color, top, top: false);
        }
    }

    /// <summary>
    /// A striped awning centred on x 0. It is fixed to the wall at depth z and height y, and
    /// reaches out towards -z by depth. The stripe count must be above zero.
    /// </summary>
    static void Awning(LowPolyBuilder b, float width, float z, float y, float depth, Color a, Color c, int stripes = 6)
    {
        for (var i = 0; i < stripes; i++)
        {
            // Stripes share their edges, so no gap shows between them. Colours alternate from a,
            // so an even count ends in c and an odd count has a at both ends, as the 5 stripes of
            // IceCreamStand do.
            var x0 = -width / 2 + i * width / stripes;
            var x1 = x0 + width / stripes;
            var colour = i % 2 == 0 ? a : c;
            // The cloth drops 0.45 from wall to front edge. For Bakery, with y 2.2, z -1.5 and
            // depth 0.8, the front edge lies at y 1.75 and z -2.3. The outward vector points up
            // and forward so the cloth is lit as a top surface.
            b.Face(colour, new Vector3(0, 1, -1), new(x0, y, z), new(x1, y, z), new(x1, y - 0.45f, z - depth), new(x0, y - 0.45f, z - depth));
            // A vertical strip 0.25 high hangs from the front edge and uses the same corners, so
            // it joins the cloth without a seam.
            b.Face(colour, Front, new(x0, y - 0.45f, z - depth), new(x1, y - 0.45f, z - depth), new(x1, y - 0.7f, z - depth), new(x0, y - 0.7f, z - depth));
        }
    }

    static void Flag(LowPolyBuilder b, Vector3 foot, float height, Color color)
    {
        // The pole stands on foot and is 0.08 thick, which is why the pennant below starts at x
        // +0.04, on the pole's surface.
        b.Box(foot, new Vector3(0.08f, height, 0.08f), P.White);
        b.Face(color, Front, foot + new Vector3(0.04f, height - 0.05f, 0), foot + new Vector3(0.04f, height - 0.55f, 0), foot + new Vector3(0.8f, height - 0.3f, 0));
    }

    static float Cottage(LowPolyBuilder b, List<SpinningPart> _)
    {
        // The walls stand on a 0.2 plinth, so their top is 0.2 + 2.2 = 2.4, the roof's base. Half
        // the width and depth, 1.6 and 1.4, are the wall positions used by the door and windows
        // below.
        var size = new Vector3(3.2f, 2.2f, 2.8f);
        b.Box(new Vector3(0, 0, 0), new Vector3(3.4f, 0.2f, 3f), P.Stone);
        b.Box(new Vector3(0, 0.2f, 0), size, P.Cream);
        b.GableRoof(new Vector3(0, 2.4f, 0), new Vector3(3.2f, 1.6f, 2.8f), P.Coral, P.Cream);
        b.Box(new Vector3(0.8f, 2.6f, 0.6f), new Vector3(0.5f, 1.6f, 0.5f), P.Brick);
        Door(b, 0.6f, -1.4f, Front, P.Door);
        b.Window(new Vector3(-0.7f, 1.4f, -1.4f), Front, new Vector2(0.6f, 0.6f), P.Frame, P.Pane);
        b.Window(new Vector3(-1.6f, 1.4f, -0.5f), Left, new Vector2(0.6f, 0.6f), P.Frame, P.Pane);
        b.Window(new Vector3(-1.6f, 1.4f, 0.6f), Left, new Vector2(0.6f, 0.6f), P.Frame, P.Pane);
        // The ridge is at 4.0 and the chimney ends at 4.2, so the button floats clear of both.
        return 4.6f;
    }

    static float Bakery(LowPolyBuilder b, List<SpinningPart> _)
    {
        var size = new Vector3(3.6f, 2.6f, 3f);
        b.Box(Vector3.Zero, size, P.Lemon);
        // Turning the ridge along z points a gable at the front, above the awning.
        b.GableRoof(new Vector3(0, 2.6f, 0), new Vector3(3.6f, 1.4f, 3f), P.Amber, P.Lemon, ridgeAlongX: false);
        b.Box(new Vector3(-0.9f, 3f, 0.7f), new Vector3(0.55f, 1.5f, 0.55f), P.Brick);
        Awning(b, 3.4f, -1.5f, 2.2f, 0.8f, P.Coral, P.White);
        b.Window(new Vector3(-0.8f, 1.1f, -1.5f), Front, new Vector2(1.1f, 0.8f), P.Frame, P.Pane);
        Door(b, 0.9f, -1.5f, Front, P.Door);
        b.Window(new Vector3(-1.8f, 1.3f, 0), Left, new Vector2(0.9f, 0.7f), P.Frame, P.Pane);
        // A round loaf sign over the side window.
        b.Placement = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(-1.85f, 2.1f, -0.2f);
        // The placement tips the cylinder's upward axis to -x, so it becomes a disc 0.1 thick
        // reaching from x -1.85 to -1.95, just outside the wall at -1.8.
        b.Cylinder(Vector3.Zero, 0.35f, 0.1f, 10, P.Amber);
        b.Placement = Matrix4x4.Identity;
        return 4.4f;
    }

    static float Well(LowPolyBuilder b, List<SpinningPart> _)
    {
        b.Cylinder(Vector3.Zero, 1.3f, 0.2f, 12, P.Paving);
        // This wall and the inner one have no caps, so the well is open from above down to the
        // water.
        b.Cylinder(new Vector3(0, 0.2f, 0), 1f, 0.9f, 12, P.Stone, top: false);
        b.Cylinder(new Vector3(0, 0.2f, 0), 0.78f, 0.85f, 12, P.StoneDark, top: false);
        // The cap of this cylinder is the water surface, at y 0.9 and so 0.2 below the rim. Its
        // radius of 0.8 is slightly more than the inner wall's 0.78, which leaves no gap around
        // the edge.
        b.Cylinder(new Vector3(0, 0.2f, 0), 0.8f, 0.7f, 12, P.Water);
        b.Box(new Vector3(-0.9f, 1.1f, 0), new Vector3(0.16f, 1.5f, 0.16f), P.Wood);
        b.Box(new Vector3(0.9f, 1.1f, 0), new Vector3(0.16f, 1.5f, 0.16f), P.Wood);
        b.Box(new Vector3(0, 2.2f, 0), new Vector3(1.9f, 0.1f, 0.1f), P.WoodDark);
        b.GableRoof(new Vector3(0, 2.55f, 0), new Vector3(2.2f, 0.8f, 1.4f), P.Blue, P.Wood, overhang: 0.1f);
        b.Cylinder(new Vector3(0.15f, 1.35f, 0), 0.2f, 0.3f, 8, P.WoodDark, 0.24f);
        return 3.6f;
    }

    static float FlowerShop(LowPolyBuilder b, List<SpinningPart> _)
    {
        var size = new Vector3(3.2f, 2.4f, 2.8f);
        b.Box(Vector3.Zero, size, P.Mint);
        b.Box(new Vector3(0, 2.4f, 0), new Vector3(3.4f, 0.25f, 3f), P.White);
        b.Box(new Vector3(0, 2.65f, 0), new Vector3(2f, 0.7f, 1.8f), P.Pink);
        b.Pyramid(new Vector3(0, 3.35f, 0), new Vector2(2.2f, 2f), 0.8f, P.Violet);
        Awning(b, 3f, -1.4f, 2.2f, 0.6f, P.Pink, P.White);
        b.Window(new Vector3(-0.7f, 1.1f, -1.4f), Front, new Vector2(1f, 0.8f), P.Frame, P.Pane);
        Door(b, 0.8f, -1.4f, Front, P.Teal);
        // Three boxes at z -0.8, 0 and 0.8, with their backs touching the side wall at x -1.6. The
        // coloured blocks start at 0.65, the top of the wooden ones (0.3 + 0.35).
        for (var i = 0; i < 3; i++)
        {
            var z = -0.8f + i * 0.8f;
            b.Box(new Vector3(-1.8f, 0.3f, z), new Vector3(0.4f, 0.35f, 0.6f), P.Wood);
            b.Box(new Vector3(-1.8f, 0.65f, z), new Vector3(0.34f, 0.2f, 0.5f), i % 2 == 0 ? P.Coral : P.Gold);
        }
        return 4.6f;
    }

    static float Cafe(LowPolyBuilder b, List<SpinningPart> _)
    {
        var size = new Vector3(3.2f, 2.5f, 2.6f);
        // The body is moved back and to the right to leave room for the tables. Its front wall is
        // therefore at z 0.5 - 1.3 = -0.8 and its left wall at x 0.2 - 1.6 = -1.4, the positions
        // used for the awning, door and windows.
        b.Box(new Vector3(0.2f, 0, 0.5f), size, P.Pink);
        b.GableRoof(new Vector3(0.2f, 2.5f, 0.5f), new Vector3(3.2f, 1.3f, 2.6f), P.Teal, P.Pink);
        Awning(b, 3f, -0.8f, 2.1f, 0.7f, P.Teal, P.White);
        b.Window(new Vector3(-0.4f, 1.1f, -0.8f), Front, new Vector2(1.2f, 0.8f), P.Frame, P.Pane);
        Door(b, 1.1f, -0.8f, Front, P.Door);
        b.Window(new Vector3(-1.4f, 1.3f, 0.5f), Left, new Vector2(0.7f, 0.7f), P.Frame, P.Pane);
        foreach (var (x, colour) in new[] { (-1.3f, P.Coral), (0.9f, P.Amber) })
        {
            var foot = new Vector3(x, 0, -1.65f);
            b.Cylinder(foot, 0.35f, 0.6f, 8, P.White);
            // The pole runs up through the table and ends at 1.7, inside the parasol that spans
            // 1.5 to 1.95, so its end stays hidden.
            b.Box(foot, new Vector3(0.07f, 1.7f, 0.07f), P.WoodDark);
            b.Cone(foot + new Vector3(0, 1.5f, 0), 0.7f, 0.45f, 8, colour);
        }
        return 4.2f;
    }

    static float Library(LowPolyBuilder b, List<SpinningPart> _)
    {
        b.Box(Vector3.Zero, new Vector3(4.2f, 0.3f, 3.4f), P.Stone);
        b.Box(new Vector3(0, 0.3f, -1.55f), new Vector3(3.2f, 0.15f, 0.5f), P.Stone);
        b.Box(new Vector3(0, 0.3f, 0.3f), new Vector3(3.8f, 2.6f, 2.6f), P.Lilac);
        b.Box(new Vector3(0, 2.9f, -0.1f), new Vector3(4f, 0.3f, 3.2f), P.White);
        b.GableRoof(new Vector3(0, 3.2f, -0.1f), new Vector3(4f, 0.9f, 3.2f), P.Violet, P.White, overhang: 0.05f);
        // Columns stand at x -1.5, -0.5, 0.5 and 1.5, and reach from the plinth at 0.3 to the slab
        // at 2.9.
        for (var i = 0; i < 4; i++)
            b.Cylinder(new Vector3(-1.5f + i, 0.3f, -1.35f), 0.18f, 2.6f, 8, P.White);
        Door(b, 0, -1.0f, Front, P.Door, 0.8f, 1.5f);
        b.Window(new Vector3(-1.9f, 1.7f, -0.3f), Left, new Vector2(0.5f, 1f), P.Frame, P.Pane);
        b.Window(new Vector3(-1.9f, 1.7f, 0.9f), Left, new Vector2(0.5f, 1f), P.Frame, P.Pane);
        return 4.6f;
    }

    static float ClockTower(LowPolyBuilder b, List<SpinningPart> _)
    {
        b.Box(Vector3.Zero, new Vector3(2.6f, 0.4f, 2.6f), P.StoneDark);
        b.Box(new Vector3(0, 0.4f, 0), new Vector3(2.2f, 5.2f, 2.2f), P.Cream);
        b.Box(new Vector3(0, 5.6f, 0), new Vector3(2.5f, 0.3f, 2.5f), P.White);
        b.Pyramid(new Vector3(0, 5.9f, 0), new Vector2(2.5f, 2.5f), 2f, P.Blue);
        // Puts the same clock on the front and left walls, both 1.1 from the axis because the
        // shaft is 2.2 wide.
        foreach (var (centre, outward) in new[] { (new Vector3(0, 4.6f, -1.1f), Front), (new Vector3(-1.1f, 4.6f, 0), Left) })
        {
            b.Placement = Matrix4x4.Identity;
            // A round face: a flat disc standing on the wall.
            var turn = outward == Front ? Matrix4x4.CreateRotationX(-MathF.PI / 2) : Matrix4x4.CreateRotationZ(MathF.PI / 2);
            // The turn comes first and the move second, as System.Numerics multiplies row vectors
            // from the left. Either turn sends the cylinder's upward axis along outward, so
            // heights below measure distance from the wall.
            b.Placement = turn * Matrix4x4.CreateTranslation(centre);
            b.Cylinder(Vector3.Zero, 0.8f, 0.08f, 16, P.Gold);
            b.Cylinder(new Vector3(0, 0.08f, 0), 0.68f, 0.04f, 16, P.White);
            // The hands are given in the model's own coordinates, so the placement has to be reset
            // before they are drawn.
            b.Placement = Matrix4x4.Identity;
            // The horizontal direction along the wall: -x for the front and +z for the left side.
            // WallQuad measures its width along the same direction.
            var side = Vector3.Cross(Vector3.UnitY, outward);
            b.WallQuad(centre + outward * 0.1f + new Vector3(0, 0.22f, 0), outward, new Vector2(0.08f, 0.45f), P.Slate, 0.03f);
            // The dial's surface is 0.12 off the wall. The hands lie at 0.13 and 0.14, in front of
            // the dial and on different planes, so they do not flicker where they meet.
            b.WallQuad(centre + outward * 0.1f + side * 0.17f, outward, new Vector2(0.34f, 0.08f), P.Slate, 0.04f);
        }
        Door(b, 0, -1.1f, Front, P.Door, 0.8f, 1.4f);
        b.Window(new Vector3(0, 2.6f, -1.1f), Front, new Vector2(0.45f, 0.8f), P.Frame, P.Pane);
        b.Window(new Vector3(-1.1f, 2.6f, 0), Left, new Vector2(0.45f, 0.8f), P.Frame, P.Pane);
        return 8.2f;
    }

    static float Windmill(LowPolyBuilder b, List<SpinningPart> spinners)
    {
        b.Cylinder(Vector3.Zero, 1.7f, 0.3f, 8, P.Stone);
        b.Cylinder(new Vector3(0, 0.3f, 0), 1.4f, 4.2f, 8, P.White, 0.95f);
        b.Cone(new Vector3(0, 4.5f, 0), 1.15f, 1.4f, 8, P.Red);
        Door(b, -0.55f, -1.05f, Vector3.Normalize(new Vector3(-0.4f, 0, -1)), P.Door, 0.6f, 1.1f);
        b.Window(new Vector3(-0.8f, 2.6f, -0.75f), Vector3.Normalize(new Vector3(-1, 0, -1)), new Vector2(0.4f, 0.5f), P.Frame, P.Pane);

        // The sails get a builder of their own because they must be a separate mesh to turn. They
        // are modelled around the origin, which becomes the hub.
        var sails = new LowPolyBuilder();
        var canvas = Color.ParseHex("#F2D7A8");
        sails.Cylinder(new Vector3(0, 0, -0.3f), 0.24f, 0.35f, 8, P.WoodDark);
        for (var i = 0; i < 4; i++)
        {
            // Four arms a quarter turn apart, with 0.3 radians added so they do not start as an
            // upright cross. Each pass replaces the placement, so the turns do not add up.
            sails.Placement = Matrix4x4.CreateRotationZ(i * MathF.PI / 2 + 0.3f);
            sails.Box(new Vector3(0, 0.1f, -0.2f), new Vector3(0.14f, 2.9f, 0.08f), P.WoodDark);
            sails.Face(canvas, -Vector3.UnitZ, new(0.1f, 0.55f, -0.26f), new(0.75f, 0.55f, -0.26f), new(0.75f, 2.9f, -0.26f), new(0.1f, 2.9f, -0.26f));
            // Three cross bars at 1.2, 1.9 and 2.6 along the arm, as wide as the canvas and 0.01
            // in front of it.
            for (var k = 0; k < 3; k++)
                sails.WallQuad(new Vector3(0.42f, 1.2f + k * 0.7f, -0.26f), -Vector3.UnitZ, new Vector2(0.65f, 0.05f), P.Wood, 0.01f);
        }
        // The hub is about 1.49 from the tower's axis, while the tower is about 1 wide in radius
        // at that height, so the arms turn clear of the wall.
        var hub = new Vector3(-1.05f, 4.1f, -1.05f);
        // The sails' axis points out of the front towards the camera's side of the tower.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // The quarter-pi turn about y swings the sails' front from -z to halfway between -x and
        // -z, matching the hub's corner. At 45 degrees per second a full turn takes 8 seconds.
        spinners.Add(new SpinningPart(sails.ToMesh("WindmillSails"), hub, facing, 45f));
        // An arm reaches 3 from the hub at 4.1, so the sails sweep from about y 1.1 to 7.1. The
        // height follows from them and not from the cap, which ends at 5.9.
        return 7.2f;
    }

    static float Barn(LowPolyBuilder b, List<SpinningPart> _)
    {
        b.Box(Vector3.Zero, new Vector3(3.4f, 2.4f, 3f), P.Red);
        // A gambrel roof: steep lower slopes, gentle upper ones.
        b.Face(P.Slate, new Vector3(0, 0.4f, -1), new(-1.8f, 2.4f, -1.6f), new(1.8f, 2.4f, -1.6f), new(1.8f, 3.3f, -0.9f), new(-1.8f, 3.3f, -0.9f));
        // The back slope mirrors the front one in z. The lower slopes rise 0.9 over a depth of
        // 0.7, the upper ones 0.5 over 0.9, and they share the edge at y 3.3.
        b.Face(P.Slate, new Vector3(0, 0.4f, 1), new(-1.8f, 2.4f, 1.6f), new(1.8f, 2.4f, 1.6f), new(1.8f, 3.3f, 0.9f), new(-1.8f, 3.3f, 0.9f));
        b.Face(P.Slate, new Vector3(0, 1, -0.5f), new(-1.8f, 3.3f, -0.9f), new(1.8f, 3.3f, -0.9f), new(1.8f, 3.8f, 0), new(-1.8f, 3.8f, 0));
        b.Face(P.Slate, new Vector3(0, 1, 0.5f), new(-1.8f, 3.3f, 0.9f), new(1.8f, 3.3f, 0.9f), new(1.8f, 3.8f, 0), new(-1.8f, 3.8f, 0));
        // The end walls above 2.4 are five-cornered and follow the roof's profile. Face fans its
        // triangles from the first corner, so the outline must stay convex. The sign of x also
        // gives the outward direction.
        foreach (var x in new[] { -1.7f, 1.7f })
            b.Face(P.Red, new Vector3(x, 0, 0), new(x, 2.4f, -1.5f), new(x, 3.3f, -0.9f), new(x, 3.8f, 0), new(x, 3.3f, 0.9f), new(x, 2.4f, 1.5f));
        b.WallQuad(new Vector3(-1.7f, 1f, 0), Left, new Vector2(1.4f, 2f), P.White, 0.02f);
        // Smaller than the white panel by 0.2 both ways and lifted further, so a white border 0.1
        // wide stays visible around it.
        b.WallQuad(new Vector3(-1.7f, 1f, 0), Left, new Vector2(1.2f, 1.8f), P.Brick, 0.03f);
        b.WallQuad(new Vector3(-1.7f, 3.0f, 0), Left, new Vector2(0.6f, 0.5f), P.White, 0.03f);
        b.Placement = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.6f, 0.45f, -1.85f);
        // Starting at -0.5 centres the drum on the placement's position. It lies along z, and its
        // radius equals its 0.45 height above the ground, so it rests there.
        b.Cylinder(new Vector3(0, -0.5f, 0), 0.45f, 1f, 10, P.Gold);
        b.Placement = Matrix4x4.Identity;
        return 4.8f;
    }

    static float FireStation(LowPolyBuilder b, List<SpinningPart> _)
    {
        b.Box(new Vector3(0.2f, 0, 0), new Vector3(3.2f, 2.6f, 3f), P.Coral);
        b.Box(new Vector3(0.2f, 2.6f, 0), new Vector3(3.4f, 0.25f, 3.2f), P.White);
        b.Box(new Vector3(1.3f, 0, 1.1f), new Vector3(1.3f, 4.6f, 1.3f), P.Red);
        b.Pyramid(new Vector3(1.3f, 4.6f, 1.1f), new Vector2(1.6f, 1.6f), 0.9f, P.Slate);
        b.Cylinder(new Vector3(1.3f, 3.7f, 0.4f), 0.25f, 0.35f, 8, P.Gold);
        b.WallQuad(new Vector3(-0.4f, 0.85f, -1.5f), Front, new Vector2(1.2f, 1.7f), P.White, 0.02f);
        b.WallQuad(new Vector3(0.95f, 0.85f, -1.5f), Front, new Vector2(1.2f, 1.7f), P.White, 0.02f);
        // Lines at y 0.4, 0.85 and 1.3 across both doors, lifted 0.03 to lie in front of the door
        // panels at 0.02.
        for (var i = 0; i < 3; i++)
        {
            b.WallQuad(new Vector3(-0.4f, 0.4f + i * 0.45f, -1.5f), Front, new Vector2(1.1f, 0.06f), P.StoneDark, 0.03f);
            b.WallQuad(new Vector3(0.95f, 0.4f + i * 0.45f, -1.5f), Front, new Vector2(1.1f, 0.06f), P.StoneDark, 0.03f);
        }
        b.Window(new Vector3(-1.4f, 1.5f, 0), Left, new Vector2(0.6f, 0.7f), P.Frame, P.Pane);
        b.WallQuad(new Vector3(0.2f, 2.3f, -1.5f), Front, new Vector2(2.2f, 0.35f), P.White, 0.03f);
        return 5.6f;
    }

    static float School(LowPolyBuilder b, List<SpinningPart> _)
    {
        var size = new Vector3(4.2f, 2.4f, 2.6f);
        b.Box(Vector3.Zero, size, P.Lemon);
        b.GableRoof(new Vector3(0, 2.4f, 0), new Vector3(4.2f, 1.2f, 2.6f), P.Blue, P.Lemon);
        // The turret starts at 3.2, below the roof's ridge at 3.6, so its foot is buried in the
        // slopes and leaves no gap.
        b.Box(new Vector3(0, 3.2f, 0), new Vector3(0.9f, 1f, 0.9f), P.White);
        b.Pyramid(new Vector3(0, 4.2f, 0), new Vector2(1.2f, 1.2f), 0.9f, P.Red);
        b.Cylinder(new Vector3(0, 3.4f, -0.48f), 0.2f, 0.3f, 8, P.Gold);
        Windows(b, size, 1.4f, 3, new Vector2(0.6f, 0.7f));
        Door(b, 0, -1.3f, Front, P.Teal, 0.8f, 1.1f);
        Flag(b, new Vector3(-1.9f, 0, -1.75f), 3.2f, P.Coral);
        return 5.2f;
    }

    static float Greenhouse(LowPolyBuilder b, List<SpinningPart> _)
    {
        var glass = Color.ParseHex("#BFEDE6");
        var frame = P.White;
        b.Box(Vector3.Zero, new Vector3(3.8f, 0.4f, 2.8f), P.Brick);
        b.Box(new Vector3(0, 0.4f, 0), new Vector3(3.6f, 1.6f, 2.6f), glass);
        b.GableRoof(new Vector3(0, 2f, 0), new Vector3(3.6f, 1.2f, 2.6f), Color.ParseHex("#D2F5EF"), glass, overhang: 0.05f);
        // The inclusive bound gives five posts for four panes, from corner to corner at x -1.8 to
        // 1.8.
        for (var i = 0; i <= 4; i++)
        {
            var x = -1.8f + i * 0.9f;
            b.WallQuad(new Vector3(x, 1.2f, -1.3f), Front, new Vector2(0.08f, 1.6f), frame, 0.02f);
        }
        for (var i = 0; i <= 3; i++)
        {
            // The step is the 2.6 depth divided by 3, so the fourth post lands on the back corner
            // at 1.3.
            var z = -1.3f + i * 0.8667f;
            b.WallQuad(new Vector3(-1.8f, 1.2f, z), Left, new Vector2(0.08f, 1.6f), frame, 0.02f);
        }
        // Lifted slightly more than the posts, so the crossing bars do not share a plane with
        // them.
        b.WallQuad(new Vector3(0, 1.2f, -1.3f), Front, new Vector2(3.6f, 0.08f), frame, 0.025f);
        b.WallQuad(new Vector3(-1.8f, 1.2f, 0), Left, new Vector2(2.6f, 0.08f), frame, 0.025f);
        for (var i = 0; i < 4; i++)
            b.Cone(new Vector3(-1.35f + i * 0.9f, 0.4f, -1.0f), 0.3f, 0.9f, 6, i % 2 == 0 ? P.Leaf : P.LeafLight);
        return 3.8f;
    }

    static float WaterTower(LowPolyBuilder b, List<SpinningPart> _)
    {
        foreach (var (x, z) in new[] { (-0.9f, -0.9f), (0.9f, -0.9f), (0.9f, 0.9f), (-0.9f, 0.9f) })
            b.Box(new Vector3(x, 0, z), new Vector3(0.2f, 3.4f, 0.2f), P.WoodDark);
        b.Box(new Vector3(0, 1.5f, -0.9f), new Vector3(1.8f, 0.12f, 0.1f), P.Wood);
        b.Box(new Vector3(-0.9f, 1.5f, 0), new Vector3(0.1f, 0.12f, 1.8f), P.Wood);
        b.Cylinder(new Vector3(0, 3.4f, 0), 1.5f, 0.2f, 12, P.WoodDark);
        b.Cylinder(new Vector3(0, 3.6f, 0), 1.35f, 1.9f, 12, P.Teal);
        // A band around the tank, 0.02 wider than it so that it shows on the outside.
        b.Cylinder(new Vector3(0, 4.3f, 0), 1.37f, 0.12f, 12, P.White, top: false);
        b.Cone(new Vector3(0, 5.5f, 0), 1.55f, 1f, 12, P.Slate);
        return 7f;
    }

    static float Lighthouse(LowPolyBuilder b, List<SpinningPart> _)
    {
        b.Cylinder(Vector3.Zero, 1.6f, 0.4f, 10, P.StoneDark);
        const int bands = 5;
        for (var i = 0; i < bands; i++)
        {
            // A band's top radius is the next band's bottom radius, which keeps the taper smooth
            // from 1.2 down to 0.6.
            var r0 = 1.2f - i * 0.12f;
            var r1 = 1.2f - (i + 1) * 0.12f;
            // Bands alternate from white, and the top one alone is capped, as the others are
            // covered by the band above.
            b.Cylinder(new Vector3(0, 0.4f + i * 1.1f, 0), r0, 1.1f, 10, i % 2 == 0 ? P.White : P.Red, r1, top: i == bands - 1);
        }
        // The top of the shaft, 5.9 with five bands. The lantern, roof and button height are
        // measured from it and follow if the band count changes.
        var top = 0.4f + bands * 1.1f;
        b.Cylinder(new Vector3(0, top, 0), 1.05f, 0.15f, 10, P.Slate);
        b.Cylinder(new Vector3(0, top + 0.15f, 0), 0.6f, 0.8f, 10, P.Gold);
        b.Cone(new Vector3(0, top + 0.95f, 0), 0.85f, 0.8f, 10, P.Red);
        b.Window(new Vector3(-0.95f, 2f, -0.4f), Vector3.Normalize(new Vector3(-1, 0, -0.4f)), new Vector2(0.3f, 0.45f), P.Frame, P.Pane);
        Door(b, 0, -1.18f, Front, P.Door, 0.6f, 1.1f);
        return top + 2.2f;
    }

    static float Gazebo(LowPolyBuilder b, List<SpinningPart> _)
    {
        // Turning by half a side points flat sides, not corners, along the axes. The rails and
        // roof below need the same turn to line up.
        b.Cylinder(Vector3.Zero, 2f, 0.35f, 8, P.Wood, turn: MathF.PI / 8);
        for (var i = 0; i < 8; i++)
        {
            // The same half-side offset puts the posts at the corners of the floor: the first is
            // at 22.5° and the rest follow every 45°.
            var a = MathF.PI / 8 + i * MathF.Tau / 8;
            b.Box(new Vector3(MathF.Cos(a) * 1.7f, 0.35f, MathF.Sin(a) * 1.7f), new Vector3(0.14f, 2f, 0.14f), P.White);
        }
        b.Cylinder(new Vector3(0, 0.35f, 0), 1.75f, 0.1f, 8, P.White, top: false, turn: MathF.PI / 8);
        b.Cylinder(new Vector3(0, 1.0f, 0), 1.72f, 0.1f, 8, P.White, top: false, turn: MathF.PI / 8);
        b.Cylinder(new Vector3(0, 2.35f, 0), 2.2f, 0.15f, 8, P.Violet, turn: MathF.PI / 8);
        b.Cone(new Vector3(0, 2.5f, 0), 2.2f, 1.3f, 8, P.Violet, MathF.PI / 8);
        b.Cylinder(new Vector3(0, 3.8f, 0), 0.14f, 0.4f, 6, P.Gold, 0.02f);
        return 4.6f;
    }

    static float Chapel(LowPolyBuilder b, List<SpinningPart> _)
    {
        b.Box(new Vector3(0.3f, 0, 0.3f), new Vector3(2.6f, 2.8f, 3.4f), P.White);
        b.GableRoof(new Vector3(0.3f, 2.8f, 0.3f), new Vector3(2.6f, 1.6f, 3.4f), P.Slate, P.White, ridgeAlongX: false);
        b.Box(new Vector3(0.3f, 0, -1.7f), new Vector3(1.4f, 4.2f, 1.2f), P.White);
        b.Pyramid(new Vector3(0.3f, 4.2f, -1.7f), new Vector2(1.5f, 1.3f), 2.6f, P.Slate);
        // The spire ends at 6.8, so starting at 6.6 sinks the cross's foot into it.
        b.Box(new Vector3(0.3f, 6.6f, -1.7f), new Vector3(0.08f, 0.7f, 0.08f), P.Gold);
        b.Box(new Vector3(0.3f, 7f, -1.7f), new Vector3(0.4f, 0.08f, 0.08f), P.Gold);
        Door(b, 0.3f, -2.3f, Front, P.Door, 0.6f, 1.2f);
        b.Placement = Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0.3f, 3.1f, -2.3f);
        b.Cylinder(Vector3.Zero, 0.32f, 0.05f, 10, P.Violet);
        b.Placement = Matrix4x4.Identity;
        for (var i = 0; i < 3; i++)
            b.Window(new Vector3(-1f, 1.5f, -0.6f + i * 1f), Left, new Vector2(0.35f, 1f), P.Frame, Color.ParseHex("#8E7BD6"));
        return 7.6f;
    }

    static float IceCreamStand(LowPolyBuilder b, List<SpinningPart> _)
    {
        b.Box(Vector3.Zero, new Vector3(2.4f, 1.8f, 2f), P.Mint);
        b.Box(new Vector3(0, 1.8f, 0), new Vector3(2.6f, 0.2f, 2.2f), P.White);
        Awning(b, 2.4f, -1f, 1.75f, 0.5f, P.Pink, P.White, 5);
        b.WallQuad(new Vector3(0, 1f, -1f), Front, new Vector2(1.6f, 0.6f), P.Pane, 0.02f);
        b.Box(new Vector3(0, 0.75f, -1.15f), new Vector3(2.2f, 0.1f, 0.3f), P.White);
        // The big cone on the roof: a wafer pointing down, two scoops and a cherry.
        b.Cylinder(new Vector3(0, 2f, 0), 0.05f, 1.4f, 8, P.Amber, 0.75f);
        Dome(b, new Vector3(0, 3.3f, 0), 0.85f, P.Pink, 10, 3);
        // A short collar slightly wider than the scoop's rim, wrapped around its lower edge.
        b.Cylinder(new Vector3(0, 3.3f, 0), 0.86f, 0.18f, 10, P.Pink, 0.85f, top: false);
        // The lower scoop ends at 4.15, so this one, starting at 3.9, sits partly inside it.
        Dome(b, new Vector3(0, 3.9f, 0), 0.6f, Color.ParseHex("#FFF6E0"), 10, 3);
        b.Cylinder(new Vector3(0, 4.45f, 0), 0.16f, 0.25f, 6, P.Red, 0.05f);
        return 5.2f;
    }

    static float TownHall(LowPolyBuilder b, List<SpinningPart> _)
    {
        b.Box(Vector3.Zero, new Vector3(4.6f, 0.3f, 3.8f), P.Stone);
        b.Box(new Vector3(0, 0.3f, 0.2f), new Vector3(4.2f, 2.8f, 3f), P.Cream);
        b.Box(new Vector3(0, 3.1f, 0.2f), new Vector3(4.4f, 0.25f, 3.2f), P.White);
        for (var i = 0; i < 5; i++)
            b.Cylinder(new Vector3(-1.6f + i * 0.8f, 0.3f, -1.55f), 0.16f, 2.8f, 8, P.White);
        b.Box(new Vector3(0, 3.1f, -1.55f), new Vector3(3.8f, 0.25f, 0.5f), P.White);
        b.Cylinder(new Vector3(0, 3.35f, 0.2f), 1.2f, 0.8f, 12, P.Cream);
        Dome(b, new Vector3(0, 4.15f, 0.2f), 1.2f, P.Teal);
        // The dome's apex is at 5.35, so the pole's foot is set just inside it.
        Flag(b, new Vector3(0, 5.3f, 0.2f), 1.2f, P.Coral);
        Door(b, 0, -1.3f, Front, P.Door, 0.9f, 1.6f);
        b.Window(new Vector3(-2.1f, 1.8f, -0.5f), Left, new Vector2(0.5f, 0.9f), P.Frame, P.Pane);
        b.Window(new Vector3(-2.1f, 1.8f, 0.9f), Left, new Vector2(0.5f, 0.9f), P.Frame, P.Pane);
        return 7f;
    }

    static float Observatory(LowPolyBuilder b, List<SpinningPart> _)
    {
        b.Cylinder(Vector3.Zero, 2f, 0.3f, 12, P.Stone);
        b.Cylinder(new Vector3(0, 0.3f, 0), 1.6f, 2.4f, 12, P.White);
        Dome(b, new Vector3(0, 2.7f, 0), 1.65f, Color.ParseHex("#A9B7D6"), 14, 5);
        // The slit and the telescope leaning out of it.
        b.Face(P.Slate, new Vector3(-1, 0.6f, -1), new(-0.95f, 3.3f, -1.05f), new(-0.7f, 3.3f, -1.3f), new(-0.25f, 4.3f, -0.5f), new(-0.45f, 4.3f, -0.3f));
        b.Placement = Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(-0.5f, 3.4f, -0.5f);
        b.Cylinder(Vector3.Zero, 0.2f, 1.6f, 8, P.Gold, 0.28f);
        // Without this reset the door and window below would be tilted and moved along with the
        // telescope.
        b.Placement = Matrix4x4.Identity;
        Door(b, 0, -1.6f, Front, P.Slate, 0.7f, 1.3f);
        b.Window(new Vector3(-1.6f, 1.6f, 0), Left, new Vector2(0.4f, 0.5f), P.Frame, P.Pane);
        return 5.6f;
    }

    static float CastleTower(LowPolyBuilder b, List<SpinningPart> _)
    {
        b.Cylinder(Vector3.Zero, 1.9f, 0.3f, 12, P.StoneDark);
        b.Cylinder(new Vector3(0, 0.3f, 0), 1.55f, 5f, 12, P.Stone);
        b.Cylinder(new Vector3(0, 5.3f, 0), 1.8f, 0.3f, 12, P.Stone);
        for (var i = 0; i < 8; i++)
        {
            // Eight blocks every 45° on the ring's top at 5.6. They are moved around the circle
            // but not turned, so they stay square to the axes.
            var a = i * MathF.Tau / 8;
            b.Box(new Vector3(MathF.Cos(a) * 1.6f, 5.6f, MathF.Sin(a) * 1.6f), new Vector3(0.45f, 0.5f, 0.45f), P.Stone);
        }
        b.Cone(new Vector3(0, 5.6f, 0), 1.35f, 2.4f, 12, P.Blue);
        Flag(b, new Vector3(0, 8f, 0), 1.2f, P.Gold);
        // Twelve sides put a corner of the wall at z -1.55, so the door is placed just in front of
        // it.
        Door(b, 0, -1.56f, Front, P.Door, 0.8f, 1.5f);
        b.Window(new Vector3(-1.1f, 3.4f, -1.1f), Vector3.Normalize(new Vector3(-1, 0, -1)), new Vector2(0.3f, 0.7f), P.Frame, P.Pane);
        b.Window(new Vector3(-1.55f, 2.2f, 0), Left, new Vector2(0.3f, 0.7f), P.Frame, P.Pane);
        // The flagpole stands on the cone's tip at 8.0 and ends at 9.2, just below the button.
        return 9.4f;
    }
}
