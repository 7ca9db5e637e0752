using MilkshakeRally.Desktop.Rendering;

namespace MilkshakeRally.Desktop.Tests.Rendering;

public class UiFontAtlasTests
{
    [Fact]
    public async Task The_atlas_is_made_on_a_worker_with_no_window_and_carries_its_mipmaps()
    {
        using var atlas = await UiFontAtlas.BuildInBackground();
        if (!atlas.HasGlyphs)
        {
            // No font on this machine: the built-in font stands in, and the log is told.
            Assert.Null(atlas.Path);
            Assert.Contains(atlas.Warnings, w => w.Contains("built-in font"));
            return;
        }
        Assert.True(File.Exists(atlas.Path));
        Assert.True(atlas.GlyphCount > 200, $"{atlas.GlyphCount} glyphs");
        var image = atlas.Image;
        Assert.True(image.Width >= 512 && image.Height >= 512, $"{image.Width}×{image.Height}");
        // Every level down to 1×1, so the GPU makes none of them.
        Assert.Equal(1 + (int)Math.Log2(Math.Max(image.Width, image.Height)), image.Mipmaps);
    }
}
