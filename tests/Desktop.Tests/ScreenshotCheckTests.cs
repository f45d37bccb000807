/*
 * Builds a single-colour PNG, a gradient PNG and a text file named .png in a temporary folder, and
 * checks that ScreenshotCheck.Run returns 0 for the gradient and 1 for the others and for a
 * missing file.
 */
using Raylib_cs;

namespace Hivefront.Desktop.Tests;

public class ScreenshotCheckTests
{
    [Fact]
    public void Blank_missing_and_broken_files_fail_and_a_picture_passes()
    {
        string dir = Directory.CreateTempSubdirectory("hivefront-shots").FullName;
        try
        {
            string blank = Path.Combine(dir, "blank.png");
            Image flat = Raylib.GenImageColor(320, 180, new Color(48, 64, 96, 255));
            Assert.True(Raylib.ExportImage(flat, blank));
            // Raylib images live in native memory that the garbage collector does not free, and
            // exporting does not release them.
            Raylib.UnloadImage(flat);

            string picture = Path.Combine(dir, "picture.png");
            Image grad = Raylib.GenImageGradientRadial(320, 180, 0.2f, new Color(230, 200, 150, 255), new Color(30, 40, 80, 255));
            Assert.True(Raylib.ExportImage(grad, picture));
            Raylib.UnloadImage(grad);

            string broken = Path.Combine(dir, "broken.png");
            File.WriteAllText(broken, "not an image");

            // One log collects all four runs, so "BLANK" is looked for before the later runs can
            // add text.
            var log = new StringWriter();
            Assert.Equal(1, ScreenshotCheck.Run(blank, log));
            Assert.Contains("BLANK", log.ToString());
            Assert.Equal(0, ScreenshotCheck.Run(picture, log));
            Assert.Equal(1, ScreenshotCheck.Run(broken, log));
            Assert.Equal(1, ScreenshotCheck.Run(Path.Combine(dir, "missing.png"), log));
            Assert.Contains("does not exist", log.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
