/*
 * Checks that a FontStack opens a later face only when an earlier one lacks a character, and what
 * is drawn and logged if that face's file has gone by then. The tests copy real fonts into a
 * temporary folder, load them with TryLoad and then ask the stack to measure. Folder and log
 * capture belong to one test, as xUnit builds a new instance of the class for each.
 */
using Glimmerday.Engine.Tests.Services;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Typography;

namespace Glimmerday.Engine.Tests.UI;

/// <summary>A fallback face costs no memory until some text needs a character only it has.</summary>
public sealed class FontFaceOpeningTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log;

    public FontFaceOpeningTests() => _log = new LogCapture(_dir.Path);

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Works on a copy, so a test can delete the file and leave the shared asset in place.
    /// </summary>
    private string CopyFont(string file)
    {
        var copy = System.IO.Path.Combine(_dir.Path, file);
        File.Copy(System.IO.Path.Combine(EngineOptions.FindAssetsDir(), "fonts", file), copy);
        return copy;
    }

    [Fact]
    public void The_fallback_face_opens_only_for_a_character_the_first_one_lacks()
    {
        var latin = FontFace.TryLoad(CopyFont("Quicksand-Regular.ttf"))!;
        var cjk = FontFace.TryLoad(CopyFont("DroidSansFallback.ttf"))!;
        Assert.InRange(cjk.Ascent - cjk.Descent, 0.99f, 1.01f);   // measured at load, without opening it
        var stack = new FontStack("test", new[] { latin, cjk });

        float latinWidth = TextLayout.MeasureLine(stack, 40, "Loading coins");
        Assert.True(latinWidth > 0);
        Assert.True(latin.IsOpen);
        Assert.False(cjk.IsOpen);

        // A full-width character at size 40 is about 40 wide; asking for it opens the second face.
        Assert.InRange(stack.Advance('星', 40), 30, 50);
        Assert.True(cjk.IsOpen);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_fallback_file_gone_before_it_was_needed_draws_the_missing_glyph_box_and_says_so_once()
    {
        var latin = FontFace.TryLoad(CopyFont("Quicksand-Regular.ttf"))!;
        var path = CopyFont("DroidSansFallback.ttf");
        var cjk = FontFace.TryLoad(path)!;
        File.Delete(path);
        var stack = new FontStack("test", new[] { latin, cjk });

        // This first lookup meets the missing file and logs it; the lookups after it must add no
        // second entry, which Assert.Single checks.
        Assert.False(stack.HasGlyph('星'));
        Assert.Equal(stack.Advance('\uFFFF', 40), stack.Advance('星', 40));   // the first face's missing-glyph box
        Assert.False(stack.HasGlyph('月'));
        Assert.Single(_log.Errors, e => e.Contains("DroidSansFallback") && e.Contains("could not be read again"));
    }
}
