using Engine.Art;

namespace Engine.Tests;

public class ArtTests
{
    private const string Disc =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"200\" height=\"100\" viewBox=\"-100 -50 200 100\">" +
        "<circle cx=\"-50\" cy=\"0\" r=\"40\" fill=\"#FF00FF\"/></svg>";

    [Fact]
    public void A_picture_is_drawn_from_its_view_box_and_recoloured()
    {
        var svg = SvgRasterizer.Recolor(Disc, new Dictionary<string, string> { ["#ff00ff"] = "#00FF00" });
        var img = SvgRasterizer.Rasterize(svg, 100, 50);

        Assert.Equal(255, img.AlphaAt(25, 25));        // centre of the disc, left half
        Assert.Equal(0, img.AlphaAt(75, 25));          // right half is empty
        int i = (25 * 100 + 25) * 4;
        Assert.Equal((0, 255, 0), (img.Rgba[i], img.Rgba[i + 1], img.Rgba[i + 2]));
    }

    [Theory]
    [InlineData(37, -1, true)]   // more pixels than one vector holds, and some after the last whole one
    [InlineData(37, 36, false)]  // the last pixel, past the last whole vector
    [InlineData(37, 0, false)]
    [InlineData(37, 20, false)]
    [InlineData(0, -1, false)]   // nothing to cover with
    public void A_picture_is_opaque_only_when_every_pixel_is(int pixels, int seeThrough, bool opaque)
    {
        var rgba = new byte[pixels * 4];
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        if (seeThrough >= 0) rgba[seeThrough * 4 + 3] = 254;
        Assert.Equal(opaque, new PixelImage(pixels, 1, rgba).IsOpaque());
    }

    [Theory]
    [InlineData("<svg width=\"130\" height=\"90\" viewBox=\"0 0 130 90\">", 130, 90)]
    [InlineData("<svg viewBox=\"0 0 64 32\" xmlns=\"x\">", 64, 32)]
    [InlineData("<?xml version=\"1.0\"?>\n<svg\n  width=\"12px\"\n  height='8px'>", 12, 8)]
    public void The_size_comes_from_the_header(string head, float w, float h) =>
        Assert.Equal(new Vector2(w, h), Resources.SvgSize(head));
}
