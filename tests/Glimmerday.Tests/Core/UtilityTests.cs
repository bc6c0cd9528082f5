/*
 * Pins the exact results of the CFunc helpers for hashing, encoding, paths and conversions, and of
 * EnumberHelper. These are plain calls with text or numbers in and out, so no host or stored state
 * is needed. Many cases record what happens to input that cannot be read, where the helpers return
 * zero, empty text or the substituted text instead of throwing.
 */
using System.ComponentModel;
using Glimmerday.Core;

namespace Glimmerday.Tests.Core;

public sealed class UtilityTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void MD5_is_32_lower_case_hex_digits_of_the_utf8_bytes(string text, string digest)
        => Assert.Equal(digest, CFunc.CommonMD5(text));

    /// <summary>
    /// Plus becomes _, slash becomes | and the padding = becomes @. Standard Base64 gives Pz8+ for
    /// the first text, Pz8/ for the second and YQ== for the third.
    /// </summary>
    [Theory]
    [InlineData("??>", "Pz8_")]
    [InlineData("???", "Pz8|")]
    [InlineData("a", "YQ@@")]
    [InlineData("星星", "5pif5pif")]
    public void Base64_variant_swaps_the_three_unsafe_characters_and_round_trips(string text, string encoded)
    {
        Assert.Equal(encoded, CFunc.EncodeBase64(text));
        Assert.Equal(text, CFunc.DecodeBase64(encoded));
    }

    /// <summary>
    /// The character swap is undone first and decoding is tried on the result. When that fails, the
    /// swapped text is returned, so a|b comes back as a/b and not unchanged.
    /// </summary>
    [Fact]
    public void Base64_decoding_of_garbage_gives_the_substituted_text()
    {
        Assert.Equal("a/b", CFunc.DecodeBase64("a|b"));
        Assert.Equal("#+=", CFunc.DecodeBase64("#_@"));
    }

    /// <summary>
    /// A line feed is 0A and is written as %A. The Chinese character is written as its single
    /// UTF-16 value 540D, not as three UTF-8 bytes, so a standard URL decoder would not restore it.
    /// </summary>
    [Theory]
    [InlineData("abcXYZ019-_~.", "abcXYZ019-_~.")]
    [InlineData("a b", "a%20b")]
    [InlineData("x\ny", "x%Ay")]
    [InlineData("名", "%540D")]
    [InlineData("a&b=c/d", "a%26b%3Dc%2Fd")]
    public void Url_encoding_uses_upper_case_hex_without_leading_zeros(string text, string encoded)
        => Assert.Equal(encoded, CFunc.WSQUrlEncode(text));

    /// <summary>
    /// The prefix is removed wherever it occurs, not just at the start. Backslashes are turned into
    /// slashes for the folder only, and a bare file name has an empty folder.
    /// </summary>
    [Theory]
    [InlineData("/data/x", "/data/x", "/data")]
    [InlineData("file:///data/x", "/data/x", "/data")]
    [InlineData("file:///a/file:///b.txt", "/a//b.txt", "/a/")]
    [InlineData("C:\\games\\save.db", "C:\\games\\save.db", "C:/games")]
    [InlineData("name.db", "name.db", "")]
    public void File_links_lose_their_prefix_and_folders_use_slashes(string path, string plain, string folder)
    {
        Assert.Equal(plain, CFunc.ReplaceFileStart(path));
        Assert.Equal(folder, CFunc.GetFileDirectory(path));
    }

    /// <summary>
    /// Position 1 is the last digit and 0 is treated the same. Other characters are skipped, so
    /// position 2 in a1b2 is the 1; asking for more digits than there are gives 0.
    /// </summary>
    [Theory]
    [InlineData("map_123", 1, 3)]
    [InlineData("map_123", 0, 3)]
    [InlineData("map_123", 3, 1)]
    [InlineData("a1b2", 2, 1)]
    [InlineData("map_123", 4, 0)]
    [InlineData("", 1, 0)]
    public void End_number_counts_digits_from_the_end(string text, int n, int digit)
        => Assert.Equal(digit, CFunc.Get_EndNumber(text, n));

    [Fact]
    public void Conversions_give_zero_for_what_they_cannot_read()
    {
        Assert.Equal(12, CFunc.getLayerID("line12"));
        Assert.Equal(3, CFunc.getLayerID("block3"));
        Assert.Equal(0, CFunc.getLayerID("layerX"));
        // A half goes to the even neighbour: 2.5 gives 2 while 3.5 gives 4.
        Assert.Equal(2, CFunc.ObjToInt32(2.5));
        Assert.Equal(4, CFunc.ObjToInt32(3.5));
        Assert.Equal(0, CFunc.ObjToInt32(1e20));
        // The casts select the overload that takes an object.
        Assert.Equal(0, CFunc.ObjToInt32((object?)"x1"));
        Assert.Equal(0, CFunc.ObjToInt32((object?)null));
        Assert.Equal(41, CFunc.ObjToInt32((object)"41"));
        Assert.Equal(1.5f, CFunc.ObjToFloat("1.5"));
        Assert.Equal(0L, CFunc.ObjToInt64("nope"));
        Assert.Equal("", CFunc.ObjToStr(null));
        // Empty entries are kept in both directions, so positions in the list survive the round
        // trip.
        Assert.Equal("a,,b", CFunc.ListToStr(new List<string> { "a", "", "b" }));
        Assert.Equal(["a", "", "b"], CFunc.strToArr("a,,b"));
        Assert.Equal("", CFunc.ArrToStr<int>(null));
        Assert.Equal("{\"a\":1}", CFunc.JsonFormat("{\r\n\"a\":1}\r\n"));
    }

    /// <summary>
    /// The product must stay in single precision: 0.29f times 100f rounds to exactly 29, while in
    /// double it is about 28.9999992 and would floor to 28. Flooring also takes -29.1 down to -30,
    /// where a cast would give -29.
    /// </summary>
    [Theory]
    [InlineData(0.29f, 100f, 29)]
    [InlineData(0.57f, 100f, 57)]
    [InlineData(1.13f, 100f, 113)]
    [InlineData(4.35f, 100f, 435)]
    [InlineData(3.14159f, 100f, 314)]
    [InlineData(0.999f, 100f, 99)]
    [InlineData(-0.29f, 100f, -29)]
    [InlineData(-0.291f, 100f, -30)]
    [InlineData(0f, 100f, 0)]
    [InlineData(1e30f, 100f, 0)]     // out of range counts as 0
    [InlineData(float.NaN, 100f, 0)]
    public void FloatToInt100_floors_the_single_precision_product(float value, float t, int expected)
        => Assert.Equal(expected, CFunc.FloatToInt100(value, t));

    /// <summary>
    /// Declared in neither ascending nor alphabetical order, so a list sorted by value or by name
    /// would fail the test. A has no description, which has to come out as null.
    /// </summary>
    private enum Sample
    {
        [Description("the second")] B = 5,
        A = 1,
        [Description("a negative")] C = -2,
    }

    [Fact]
    public void Enumerations_list_in_declaration_order_with_descriptions()
    {
        var list = EnumberHelper.EnumToList<Sample>();
        Assert.Equal(["B", "A", "C"], list.Select(e => e.EnumName));
        Assert.Equal([5, 1, -2], list.Select(e => e.EnumValue));
        Assert.Equal(["the second", null, "a negative"], list.Select(e => e.Desction));
    }
}
