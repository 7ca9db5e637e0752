/*
 * Runs the icon export into a fresh temporary folder and reads the PNG files back to check size,
 * transparency and number, then gives it a path that cannot become a folder and expects exit code
 * 1 with a message.
 */
using MilkshakeRally.Desktop.Hosting;
using MilkshakeRally.Desktop.Tests.Hosting;
using MilkshakeRally.Game;

namespace MilkshakeRally.Desktop.Tests.Hosting;

public sealed class IconExportTests
{
    [Fact]
    public void Writes_the_game_icon_at_each_package_size_and_every_shape_icon()
    {
        string folder = Path.Combine(Path.GetTempPath(), "mr-icons-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, IconExport.Run(folder, TextWriter.Null, TextWriter.Null));

            foreach (int size in new[] { 48, 128, 256 })
            {
                var (w, h, rgba) = PngReader.Read(Path.Combine(folder, $"milkshake-rally-{size}.png"));
                Assert.Equal((size, size), (w, h));
                // Pixels take four bytes, alpha last. For size 48 the middle index is (24 * 48 +
                // 24) * 4 + 3 = 4707.
                Assert.Equal(0, rgba[3]);                                    // clear corner
                Assert.True(rgba[(size / 2 * size + size / 2) * 4 + 3] > 200); // painted middle
            }
            var shapes = Directory.GetFiles(Path.Combine(folder, "shapes")).Select(Path.GetFileName).Order().ToArray();
            // Tied to the enum, so a new Shape must come with an icon file.
            Assert.Equal(Enum.GetValues<Shape>().Length, shapes.Length);
            Assert.Contains("monster-truck.png", shapes);
            Assert.Contains("surf-boat.png", shapes);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_fails_with_a_message()
    {
        string file = Path.GetTempFileName();
        try
        {
            var error = new StringWriter();
            // A folder cannot be made beneath an ordinary file, so this fails whatever rights the
            // user has.
            Assert.Equal(1, IconExport.Run(Path.Combine(file, "icons"), TextWriter.Null, error));
            Assert.Contains("cannot write the icons", error.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }
}
