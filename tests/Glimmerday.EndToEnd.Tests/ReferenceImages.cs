using Glimmerday.Engine.Desktop;

namespace Glimmerday.EndToEnd.Tests;

/// <summary>
/// Whole screenshots compared with committed reference pictures (References/NAME.png in this project), so a drawing
/// fault anywhere on the screen shows, not only in the patch a test happens to look at.
///
/// A pixel counts as different when one of its channels is more than <see cref="PixelTolerance"/> off; a screen
/// matches when no more than <c>1 - minSimilarity</c> of its pixels differ (the default allows antialiasing and a
/// sparkle or two, not a missing label or panel).
///
/// Adding a screen: call <see cref="AssertMatches"/> with a new name; the first run fails and says so.
/// Refreshing references after an intended change of the look: run the window tests with
/// <c>GLIMMERDAY_UPDATE_REFERENCES=1</c> (e.g. <c>GLIMMERDAY_UPDATE_REFERENCES=1 dotnet test tests/Glimmerday.EndToEnd.Tests
/// -c Release --filter GameScreenTests</c>), which writes each screenshot over its reference instead of comparing; then
/// open the changed pictures, check them as a player would, and commit them with the change.
/// On a mismatch the screenshot and a difference picture (differing pixels red over a dimmed screen) are kept in
/// reference-failures/ next to the test assembly, and the message names them.
/// </summary>
public static class ReferenceImages
{
    public const int PixelTolerance = 40;
    public const double DefaultSimilarity = 0.995;
    public const string UpdateVariable = "GLIMMERDAY_UPDATE_REFERENCES";

    public static string Folder => Path.Combine(DesktopRun.RepoRoot, "tests", "Glimmerday.EndToEnd.Tests", "References");

    /// <summary>Fraction of pixels within the tolerance (0 when the sizes differ).</summary>
    public static double Similarity(Screenshot actual, Screenshot expected, byte[]? diffRgba = null)
    {
        if (actual.Width != expected.Width || actual.Height != expected.Height) return 0;
        var a = actual.Rgb;
        var e = expected.Rgb;
        long same = 0, n = (long)actual.Width * actual.Height;
        for (long p = 0; p < n; p++)
        {
            long i = p * 3;
            int d = Math.Max(Math.Abs(a[i] - e[i]), Math.Max(Math.Abs(a[i + 1] - e[i + 1]), Math.Abs(a[i + 2] - e[i + 2])));
            bool differs = d > PixelTolerance;
            if (!differs) same++;
            if (diffRgba != null)
            {
                long o = p * 4;
                diffRgba[o] = differs ? (byte)255 : (byte)(a[i] / 4);
                diffRgba[o + 1] = differs ? (byte)0 : (byte)(a[i + 1] / 4);
                diffRgba[o + 2] = differs ? (byte)0 : (byte)(a[i + 2] / 4);
                diffRgba[o + 3] = 255;
            }
        }
        return (double)same / n;
    }

    public static void AssertMatches(string screenshotPath, string name, double minSimilarity = DefaultSimilarity)
    {
        var reference = Path.Combine(Folder, name + ".png");
        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(reference)!);
            File.Copy(screenshotPath, reference, overwrite: true);
            return;
        }
        var actual = Screenshot.Load(screenshotPath);
        if (!File.Exists(reference))
            Assert.Fail($"no reference picture {reference}: look at {screenshotPath} and, if it is right, run with {UpdateVariable}=1 to take it");
        var expected = Screenshot.Load(reference);
        Assert.True((actual.Width, actual.Height) == (expected.Width, expected.Height),
            $"{name}: the screen is {actual.Width}x{actual.Height}, its reference {expected.Width}x{expected.Height}");
        var diff = new byte[actual.Width * actual.Height * 4];
        double similarity = Similarity(actual, expected, diff);
        if (similarity >= minSimilarity) return;
        var kept = Path.Combine(AppContext.BaseDirectory, "reference-failures");
        Directory.CreateDirectory(kept);
        var keptShot = Path.Combine(kept, name + ".png");
        var keptDiff = Path.Combine(kept, name + ".diff.png");
        Directory.CreateDirectory(Path.GetDirectoryName(keptShot)!);
        File.Copy(screenshotPath, keptShot, overwrite: true);
        PngWriter.TryWrite(keptDiff, diff, actual.Width, actual.Height);
        Assert.Fail($"{name}: {similarity:P2} of the pixels match its reference, {minSimilarity:P2} are needed; " +
                    $"the screen is {keptShot}, the differences {keptDiff}, the reference {reference}");
    }
}
