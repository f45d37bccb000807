/*
 * Checks ScreenshotCheck.Run, which takes a picture's path and a writer for its messages and
 * returns 0 for a picture that passes, 1 for one that fails. The first test draws its own PNG
 * files with Raylib and feeds them in one after another; the second puts a pipe or a folder where
 * the picture should be. Both work in a temporary folder that their finally block deletes.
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
            // One colour over the whole image has to be reported as BLANK; the radial gradient
            // further down changes from centre to edge and has to pass.
            Image flat = Raylib.GenImageColor(320, 180, new Color(48, 64, 96, 255));
            Assert.True(Raylib.ExportImage(flat, blank));
            Raylib.UnloadImage(flat);

            string picture = Path.Combine(dir, "picture.png");
            Image grad = Raylib.GenImageGradientRadial(320, 180, 0.2f, new Color(230, 200, 150, 255), new Color(30, 40, 80, 255));
            Assert.True(Raylib.ExportImage(grad, picture));
            Raylib.UnloadImage(grad);

            string broken = Path.Combine(dir, "broken.png");
            File.WriteAllText(broken, "not an image");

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

    [LinuxTheory]
    [InlineData("pipe", "is a pipe, device or socket, not a file")]
    [InlineData("folder", "is a folder, not a file")]
    public void A_pipe_or_a_folder_in_the_pictures_place_fails_at_once_with_the_reason(string kind, string reason)
    {
        string dir = Directory.CreateTempSubdirectory("hivefront-shots").FullName;
        try
        {
            string path = Path.Combine(dir, "shot.png");
            if (kind == "folder") Directory.CreateDirectory(path);
            else Assert.Equal(0, System.Diagnostics.Process.Start("mkfifo", [path]).WaitForExitAsync().Wait(5000) ? 0 : 1);
            var log = new StringWriter();
            // Opening a pipe that has no writer blocks on Linux, so the check runs on another
            // thread and the test gives up after five seconds instead of hanging.
            Task<int> check = Task.Run(() => ScreenshotCheck.Run(path, log));
            Assert.True(check.Wait(TimeSpan.FromSeconds(5)), "the check still waits on the file");
            Assert.Equal(1, check.Result);
            Assert.Contains(reason, log.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
