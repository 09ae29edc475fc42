/*
 * Checks mesh building and the path pixels take between render textures, textures and PNG data.
 * The mesh tests look at triangle winding and merged bounds. The image tests fill a RenderTexture
 * by hand, make it the active one, copy it with ReadPixels and compare bytes before and after
 * encoding. RenderTexture.Active is shared static state, so it is set before a read and cleared
 * afterwards.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;

namespace Plantas.Platform.Tests.Rendering;

public class MeshAndImageTests
{
    [Theory]
    [InlineData(PrimitiveShape.Cube)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cone)]
    [InlineData(PrimitiveShape.Torus)]
    public void Closed_primitives_face_outward(PrimitiveShape shape)
    {
        // Every non-degenerate triangle's winding normal points away from the shape's centre line.
        var m = Mesh.Primitive(shape);
        Assert.True(m.TriangleCount > 0);
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Indices[i]], b = m.Vertices[m.Indices[i + 1]], c = m.Vertices[m.Indices[i + 2]];
            // The cross product follows the corner order, so swapping two indices reverses it.
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area, such as one with two corners in the same place, has
            // no usable direction and is skipped.
            if (face.LengthSquared() < 1e-10f) continue;
            // The stored normals serve as the outward reference. Summing the three corners evens
            // out smooth shading, and only the sign of the dot product matters.
            var n = m.Normals[m.Indices[i]] + m.Normals[m.Indices[i + 1]] + m.Normals[m.Indices[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{shape} triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void A_merged_prop_keeps_its_parts_where_they_were_put()
    {
        var b = new MeshBuilder();
        b.Add(PrimitiveShape.Cube, new Vector3(0, 0.5f, 0), Vector3.One);
        b.Add(PrimitiveShape.Sphere, new Vector3(0, 1.5f, 0), new Vector3(0.5f), tint: Color.Red);
        var m = b.Build("prop");
        // The unit cube centred at height 0.5 sets the low corner. The sphere, scaled to radius
        // 0.25 and centred at 1.5, sets the top at 1.75.
        Assert.Equal(new Vector3(-0.5f, 0, -0.5f), m.BoundsMin);
        Assert.Equal(1.75f, m.BoundsMax.Y, 3);
        // One tinted part is enough for the merged mesh to carry colours, even though the cube was
        // given none.
        Assert.NotNull(m.Colors);
    }

    [Fact]
    public void Png_round_trips_and_a_flipped_copy_reverses_rows()
    {
        using var engine = new Harness();
        var src = new RenderTexture(4, 2);
        for (int i = 0; i < 4; i++) { src.Pixels[i * 4] = 255; src.Pixels[i * 4 + 3] = 255; }      // top row red
        for (int i = 4; i < 8; i++) { src.Pixels[i * 4 + 2] = 255; src.Pixels[i * 4 + 3] = 255; }  // bottom row blue
        var flipped = new RenderTexture(8, 4);
        // A scale of -1 with an offset of 1 maps v to 1 - v, so the copy's first row samples the
        // source's last, the blue one. The target is also twice as large in both directions.
        Graphics.Blit(src, flipped, new Vector2(1, -1), new Vector2(0, 1));
        RenderTexture.Active = flipped;
        var tex = new Texture2D(8, 4);
        tex.ReadPixels(0, 0, 8, 4, 0, 0);
        RenderTexture.Active = null;
        Assert.Equal(Color.Blue, tex.GetPixel(0, 0));
        Assert.Equal(Color.Red, tex.GetPixel(7, 3));
        var (w, h, rgba) = Png.Decode(tex.EncodeToPng());
        Assert.Equal((8, 4), (w, h));
        Assert.Equal(tex.Pixels, rgba);
    }

    [Fact]
    public void An_RGB_texture_reads_every_pixel_as_opaque_and_encodes_without_alpha()
    {
        using var h = new Harness();
        var src = new RenderTexture(2, 1);
        // The two pixels carry alpha 128 and 0, so a result of 255 for both shows that the source
        // alpha was dropped.
        new byte[] { 200, 100, 50, 128, 10, 20, 30, 0 }.CopyTo(src.Pixels, 0);
        RenderTexture.Active = src;
        var tex = new Texture2D(2, 1, TextureFormat.RGB24);
        tex.ReadPixels(0, 0, 2, 1, 0, 0);
        RenderTexture.Active = null;
        Assert.Equal(new byte[] { 200, 100, 50, 255, 10, 20, 30, 255 }, tex.Pixels);
        var png = tex.EncodeToPng();
        // Offset 25 follows from the PNG layout: 8 signature bytes, 4 of length, 4 of chunk type,
        // 4 each for width and height, and 1 for bit depth.
        Assert.Equal(2, png[25]);   // the header's colour type: RGB
        Assert.Equal(tex.Pixels, Png.Decode(png).Rgba);
    }

    [Fact]
    public void Headless_screen_capture_fills_the_target_with_the_clear_colour()
    {
        using var h = new Harness();
        var rt = RenderTexture.GetTemporary(3, 3);
        Graphics.CaptureScreen(rt);
        Assert.Equal(0x8E, rt.Pixels[0]);
        Assert.Equal(0xD3, rt.Pixels[1]);
        RenderTexture.ReleaseTemporary(rt);
        // A released target goes back for reuse, so asking for the same size yields the same
        // instance.
        Assert.Same(rt, RenderTexture.GetTemporary(3, 3));
    }
}
