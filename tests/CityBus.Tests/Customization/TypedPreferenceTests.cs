/*
 * Checks how typed values (arrays of numbers, booleans and strings, single vectors and colours,
 * 64-bit integers) are kept in a store of plain strings and integers. Tests write through P and
 * compare the raw text with Stored, or plant raw text through Preferences and read it through P.
 * xUnit builds a new instance for each test, so the constructor's empty scene and log capture
 * belong to one test, and Dispose undoes them. Damaged data must come back as an empty array plus
 * exactly one logged error, which is why so many tests end by comparing log.Errors.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Storage;

using P = CityBus.Game.Vehicle.Customization.VKD_PlayerPrefsX_1;

namespace CityBus.Tests.Customization;

/// <summary>
/// The typed blocks are saved data: every expected text below was worked out by hand from the layout
/// (type byte, then 4-byte little-endian values, Base64), so a change of layout fails here.
/// </summary>
public sealed class TypedPreferenceTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log;

    public TypedPreferenceTests()
    {
        // The scene is made before the capture begins, so messages from building it do not count
        // against the exact comparisons of log.Errors and log.Lines.
        host.CreateEmptyScene();
        log = Log.Capture();
    }

    public void Dispose()
    {
        // The flag is static and would outlive this instance. Resetting it here, not at the end of
        // the test that sets it, also covers a test that stops at a failed assertion.
        P.SimulateBigEndianHost = false;
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Reads the raw text past P's own decoding. A round trip alone would still pass if writer and
    /// reader changed layout together.
    /// </summary>
    private static string Stored(string key) => Preferences.GetString(key);

    [Fact]
    public void Blocks_are_stored_exactly_as_laid_out_and_read_back()
    {
        Assert.True(P.SetFloatArray("f", new[] { 1f }));
        Assert.True(P.SetIntArray("i", new[] { 1, -1 }));
        Assert.True(P.SetColor("c", Color.White));
        Assert.True(P.SetBoolArray("b", new[] { true, false, true }));
        Assert.True(P.SetStringArray("s", new[] { "ab", "c" }));
        Assert.True(P.SetVector3Array("v", new[] { new Vector3(1, 2, 3) }));
        Assert.True(P.SetFloatArray("fe", Array.Empty<float>()));
        Assert.True(P.SetBoolArray("be", Array.Empty<bool>()));
        Assert.True(P.SetStringArray("se", Array.Empty<string>()));

        // Decodes to 00, then 00 00 80 3F: type byte 0 for floats, then 1f (0x3F800000) with its
        // lowest byte first.
        Assert.Equal("AAAAgD8=", Stored("f"));
        Assert.Equal("AQEAAAD/////", Stored("i"));
        // A single colour is a float block of four values: 1 + 4 × 4 = 17 bytes, which Base64 pads
        // to 24 characters.
        Assert.Equal("AAAAgD8AAIA/AACAPwAAgD8=", Stored("c"));
        // Bytes 02, 03 00 00 00, 05: the type, the count 3 as a 4-byte integer, then the flags
        // packed as bits, with 1 + 4 = 5 for the first and third. The count is needed because the
        // last byte may be only partly used.
        Assert.Equal("AgMAAAAF", Stored("b"));
        // The Base64 header holds type 3 and one length byte per string (03 02 01). The characters
        // follow the separator unencoded and run together, so only the lengths tell "ab" from "c".
        Assert.Equal("AwIB|abc", Stored("s"));
        Assert.Equal("BQAAgD8AAABAAABAQA==", Stored("v"));
        // Empty arrays still write their header, so they stay distinct from an absent key: floats
        // keep the type byte alone, booleans add a zero count, and strings keep the separator.
        Assert.Equal("AA==", Stored("fe"));
        Assert.Equal("AgAAAAA=", Stored("be"));
        Assert.Equal("Aw==|", Stored("se"));

        Assert.Equal(new[] { 1f }, P.GetFloatArray("f"));
        Assert.Equal(new[] { 1, -1 }, P.GetIntArray("i"));
        Assert.Equal(Color.White, P.GetColor("c"));
        Assert.Equal(new[] { true, false, true }, P.GetBoolArray("b"));
        Assert.Equal(new[] { "ab", "c" }, P.GetStringArray("s"));
        Assert.Equal(new[] { new Vector3(1, 2, 3) }, P.GetVector3Array("v"));
        Assert.Empty(P.GetFloatArray("fe"));
        Assert.Empty(P.GetBoolArray("be"));
        Assert.Empty(P.GetStringArray("se"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Every_array_type_round_trips()
    {
        // The largest float and the smallest positive one survive only if the four bytes are
        // copied exactly; a detour through decimal text or rounding could lose them.
        var v2 = new[] { new Vector2(-1.5f, 2f), new Vector2(float.MaxValue, float.Epsilon) };
        var q = new[] { Quaternion.Identity, new Quaternion(0.1f, -0.2f, 0.3f, 0.9f) };
        var colors = new[] { new Color(0.1f, 0.2f, 0.3f, 0.4f), Color.Clear };
        // Seventeen flags need three bytes, the last holding a single bit, so this covers both
        // whole bytes and a partly filled one.
        var bools = Enumerable.Range(0, 17).Select(i => i % 3 == 0).ToArray();
        P.SetVector2Array("v2", v2);
        P.SetQuaternionArray("q", q);
        P.SetColorArray("col", colors);
        P.SetBoolArray("bools", bools);
        P.SetVector2("one2", new Vector2(3, 4));
        P.SetVector3("one3", new Vector3(5, 6, 7));
        P.SetQuaternion("oneq", q[1]);

        Assert.Equal(v2, P.GetVector2Array("v2"));
        Assert.Equal(q, P.GetQuaternionArray("q"));
        Assert.Equal(colors, P.GetColorArray("col"));
        Assert.Equal(bools, P.GetBoolArray("bools"));
        Assert.Equal(new Vector2(3, 4), P.GetVector2("one2"));
        Assert.Equal(new Vector3(5, 6, 7), P.GetVector3("one3"));
        Assert.Equal(q[1], P.GetQuaternion("oneq"));
        // A colour block is not what SetColor writes: that is a float block.
        Assert.Equal((byte)P.ArrayType.Color, Convert.FromBase64String(Stored("col"))[0]);
        // A single quaternion is stored as a float block of four values too, which is what lets
        // the single-value readers share blocks, as the next test does.
        Assert.Equal((byte)P.ArrayType.Float, Convert.FromBase64String(Stored("oneq"))[0]);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Single_values_read_from_short_float_blocks_fall_back_to_zero_or_identity()
    {
        // Stored as three floats. Colour and quaternion need four, so both fall back without
        // logging an error; Vector2 needs two and takes the first two, (1, 2).
        P.SetVector3("v3", new Vector3(1, 2, 3));
        Assert.Equal(new Color(0, 0, 0, 0), P.GetColor("v3"));
        Assert.Equal(Quaternion.Identity, P.GetQuaternion("v3"));
        Assert.Equal(new Vector2(1, 2), P.GetVector2("v3"));
        Assert.Equal(Vector3.Zero, P.GetVector3("absent"));
        Assert.Equal(new Color(0, 0, 0, 0), P.GetColor("absent"));
        Assert.Equal(Color.Red, P.GetColor("absent", Color.Red));
        // The key exists and holds enough floats, so the caller's default (9, 9) is not used.
        Assert.Equal(new Vector2(1, 2), P.GetVector2("v3", new Vector2(9, 9)));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Defaults_fill_only_for_absent_keys()
    {
        // The arguments are the fill value and the length: an absent key yields three copies of
        // 2.5. Without them, as for GetIntArray below, the result is empty, and neither case logs
        // an error.
        Assert.Equal(new[] { 2.5f, 2.5f, 2.5f }, P.GetFloatArray("absent", 2.5f, 3));
        Assert.Equal(new[] { "x", "x" }, P.GetStringArray("absent", "x", 2));
        Assert.Equal(new[] { true }, P.GetBoolArray("absent", true, 1));
        Assert.Empty(P.GetIntArray("absent"));
        // One stored element comes back as one element; the requested length 5 neither pads nor
        // replaces it.
        P.SetIntArray("i", new[] { 7 });
        Assert.Equal(new[] { 7 }, P.GetIntArray("i", 0, 5));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(2, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(-1, false, false)]
    public void Booleans_are_true_only_for_a_stored_one(int stored, bool defaultValue, bool expected)
    {
        // The flag is an ordinary stored integer, and only 1 counts as true, so 2 and -1 read
        // false. The row with 0 and a default of true shows that the default has no say once the
        // key exists.
        Preferences.SetInt("flag", stored);
        Assert.Equal(expected, P.GetBool("flag"));
        Assert.Equal(expected, P.GetBool("flag", defaultValue));
    }

    [Fact]
    public void Absent_booleans_read_false_or_the_default_and_writes_store_one_or_zero()
    {
        Assert.False(P.GetBool("none"));
        Assert.True(P.GetBool("none", true));
        Assert.True(P.SetBool("on", true));
        P.SetBool("off", false);
        // The fallback 9 is a value SetBool does not write, so getting 0 for "off" proves that a
        // zero was really stored.
        Assert.Equal((1, 0), (Preferences.GetInt("on", 9), Preferences.GetInt("off", 9)));
    }

    [Theory]
    [InlineData(-1L, -1, -1)]
    [InlineData(4294967296L, 0, 1)]
    [InlineData(4294967295L, -1, 0)]
    [InlineData(long.MinValue, 0, int.MinValue)]
    [InlineData(0x1234_5678_9ABC_DEF0L, unchecked((int)0x9ABC_DEF0), 0x1234_5678)]
    public void Longs_are_split_into_two_signed_halves(long value, int low, int high)
    {
        // The halves go under the key plus _lowBits and _highBits. Take 4294967295: its low half
        // is 0xFFFFFFFF, stored as the int -1, with high half 0. Reading must widen the low half
        // without its sign, or the result would be -1.
        P.SetLong("big", value);
        Assert.Equal((low, high), (Preferences.GetInt("big_lowBits"), Preferences.GetInt("big_highBits")));
        Assert.Equal(value, P.GetLong("big"));
    }

    [Fact]
    public void An_absent_long_half_takes_the_defaults_half()
    {
        Assert.Equal(0L, P.GetLong("none"));
        Assert.Equal(-5L, P.GetLong("none", -5L));
        // Only the high half exists, so the low half comes from the default 7: 2 × 2^32 + 7 =
        // 8589934599.
        Preferences.SetInt("part_highBits", 2);
        Assert.Equal((2L << 32) | 7L, P.GetLong("part", 7L));
    }

    [Theory]
    [InlineData("AAAAgD8=", "k is not a Int32 array")] // a float block asked for as integers
    [InlineData("BQAAAAAAAAAAAAAAAAAA", "Corrupt preference file for k")] // 1 + 12 + 2 bytes: no whole element
    [InlineData("not base64!", "Corrupt preference file for k")]
    [InlineData("", "Corrupt preference file for k")]
    public void Damaged_or_mistyped_numeric_blocks_read_empty_with_one_error(string stored, string error)
    {
        Preferences.SetString("k", stored);
        // The type byte 5 of a Vector3 block makes its Base64 text start with 'B', so the first
        // letter picks the matching reader; the other rows are read as integers.
        var read = stored.StartsWith('B') ? P.GetVector3Array("k").Length : P.GetIntArray("k").Length;
        Assert.Equal(0, read);
        Assert.Equal(new[] { error }, log.Errors);
    }

    [Fact]
    public void Boolean_blocks_hold_exactly_the_stored_count()
    {
        Preferences.SetString("k", "AgMAAAD/"); // bits beyond the count are ignored
        Assert.Equal(new[] { true, true, true }, P.GetBoolArray("k"));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("Av////8=", "Corrupt preference file for k")] // negative count
    [InlineData("AgAAAEA=", "Corrupt preference file for k")] // a count of 2^30: damage, not a reason to run out of memory
    [InlineData("AgAA", "Corrupt preference file for k")] // shorter than its count
    [InlineData("AgoAAAD/", "Corrupt preference file for k")] // ten elements claimed, eight stored
    [InlineData("AgAAAAE=", "Corrupt preference file for k")] // eight characters claiming 2^24 elements with no bits
    [InlineData("AAAAgD8=", "k is not a boolean array")]
    [InlineData("%%%", "Corrupt preference file for k")]
    public void Damaged_boolean_blocks_read_empty_with_one_error(string stored, string error)
    {
        // The count comes from the stored text, so it has to be checked against the bytes present
        // before an array is allocated. Ten flags, for instance, need two bytes, and a block with
        // only one is rejected.
        Preferences.SetString("k", stored);
        Assert.Empty(P.GetBoolArray("k"));
        Assert.Equal(new[] { error }, log.Errors);
    }

    [Fact]
    public void Strings_may_hold_the_separator_and_be_empty()
    {
        Assert.True(P.SetStringArray("s", new[] { "a|b", "" }));
        // Header 03 03 00: type, then lengths 3 and 0. Base64 has no '|', so the first one ends
        // the header, and later ones belong to the strings.
        Assert.Equal("AwMA|a|b", Stored("s"));
        Assert.Equal(new[] { "a|b", "" }, P.GetStringArray("s"));
        // 255 is the largest length one byte can hold; the next test shows 256 being refused.
        var longest = new string('x', 255);
        P.SetStringArray("long", new[] { longest, "é" });
        Assert.Equal(new[] { longest, "é" }, P.GetStringArray("long"));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(true, "Strings cannot be longer than 255 characters when setting s")]
    [InlineData(false, "Can't save null entries in the string array when setting s")]
    public void A_refused_string_array_keeps_the_previous_value(bool tooLong, string error)
    {
        P.SetStringArray("s", new[] { "old" });
        // A valid entry comes first, so the refusal must happen before anything is stored; writing
        // entry by entry would already have lost "old".
        var entries = tooLong ? new[] { "ok", new string('x', 256) } : new[] { "ok", null! };
        Assert.False(P.SetStringArray("s", entries));
        Assert.Equal(new[] { error }, log.Errors);
        Assert.Equal(new[] { "old" }, P.GetStringArray("s"));
    }

    [Theory]
    [InlineData("AwIBabc", "Corrupt preference file for s")] // no separator
    [InlineData("Aw|", "Corrupt preference file for s")] // separator inside the header
    [InlineData("AwIB|ab", "Corrupt preference file for s")] // the last string runs past the end
    [InlineData("AAM=|abc", "s is not a string array")]
    [InlineData("A*IB|abc", "Corrupt preference file for s")]
    public void Damaged_string_arrays_read_empty_with_one_error(string stored, string error)
    {
        // In the third row the lengths 2 and 1 ask for three characters, but only two follow. The
        // fourth row is a well-formed header whose type byte is 0, so it gets the type message and
        // not the corruption one.
        Preferences.SetString("s", stored);
        Assert.Empty(P.GetStringArray("s"));
        Assert.Equal(new[] { error }, log.Errors);
    }

    [Fact]
    public void A_big_endian_host_writes_the_same_blocks_and_reads_them_back()
    {
        // With the flag set, P swaps bytes as it would on a host of the other byte order. The
        // expected texts are those of the first test, so saved data can move between hosts.
        P.SimulateBigEndianHost = true;
        P.SetIntArray("i", new[] { 1, -1 });
        P.SetColor("c", Color.White);
        P.SetBoolArray("b", new[] { true, false, true });
        P.SetVector3Array("v", new[] { new Vector3(1, 2, 3) });
        Assert.Equal(new[] { "AQEAAAD/////", "AAAAgD8AAIA/AACAPwAAgD8=", "AgMAAAAF", "BQAAgD8AAABAAABAQA==" },
            new[] { Stored("i"), Stored("c"), Stored("b"), Stored("v") });
        Assert.Equal(new[] { 1, -1 }, P.GetIntArray("i"));
        // Reading with the flag cleared shows that the blocks written under it need no knowledge
        // of which host wrote them.
        P.SimulateBigEndianHost = false;
        Assert.Equal(new[] { 1, -1 }, P.GetIntArray("i"));
        Assert.Equal(Color.White, P.GetColor("c"));
        Assert.Equal(new[] { true, false, true }, P.GetBoolArray("b"));
        Assert.Equal(new[] { new Vector3(1, 2, 3) }, P.GetVector3Array("v"));
    }

    [Theory]
    [InlineData("AAAAgD8=", "k is a Float array")]
    [InlineData("AwIB|abc", "k is a String array")]
    [InlineData("CQ==", "k is a 9 array")]
    public void The_type_of_a_stored_block_is_logged_by_name_or_number(string stored, string line)
    {
        Preferences.SetString("k", stored);
        // Only the type byte matters here. "CQ==" is the single byte 9, which has no name in
        // ArrayType, so the number is printed instead.
        P.ShowArrayType("k");
        Assert.Equal(new[] { line }, log.Lines);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void An_empty_value_shows_no_type()
    {
        P.ShowArrayType("absent");
        Assert.Empty(log.Lines);
    }
}
