/*
 * Makes each primitive shape by name and checks that the winding of its triangles agrees with the
 * vertex normals, so that a face and its lighting point the same way.
 */
using System.Numerics;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Tests.Engine;

public sealed class PrimitiveTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "cone", "plane", "terrain" };

    /// <summary>
    /// A name without an arm of its own falls through to the terrain, so a new shape needs an arm
    /// here as well as an entry in the list above.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => Primitives.Box(new Vector3(2, 3, 4)),
        "sphere" => Primitives.Sphere(),
        "cylinder" => Primitives.Cylinder(),
        "cone" => Primitives.Cone(),
        "plane" => Primitives.Plane(10),
        _ => Primitives.Terrain(Vector2.Zero, 64, 16, (x, z) => MathF.Sin(x * 0.1f) * 3 + MathF.Cos(z * 0.13f) * 2, (_, _) => Color.White),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void triangles_wind_counter_clockwise_towards_their_normals(string shape)
    {
        var mesh = Make(shape);
        // Whole triples keep the reads at i + 1 and i + 2 within the array.
        Assert.Equal(0, mesh.Indices.Length % 3);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = (mesh.Indices[i], mesh.Indices[i + 1], mesh.Indices[i + 2]);
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            if (face.LengthSquared() < 1e-10f) continue; // degenerate at the poles of a sphere
            // The sum needs no normalizing, since only the sign of the dot product is tested.
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{shape}: triangle {i / 3} faces away from its normals");
        }
    }
}
