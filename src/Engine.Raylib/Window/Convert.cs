/*
 * Extension methods that translate the engine's colours and matrices into the forms raylib takes,
 * for use at the drawing calls.
 */
using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace BlobMerge.Engine.Raylib;

static class Convert
{
    public static RlColor ToRaylib(this Color c) =>
        new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    /// <summary>
    /// The extra alpha multiplies the colour's own, so 0.5 on a half-transparent colour gives 0.25;
    /// red, green and blue stay as they are.
    /// </summary>
    public static RlColor ToRaylib(this Color c, float alpha) =>
        new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A * alpha));

    /// <summary>Raylib-cs takes matrices in raylib's (column-vector) convention: the transpose of System.Numerics'.</summary>
    public static Matrix4x4 ToRaylib(this Matrix4x4 m) => Matrix4x4.Transpose(m);
}
