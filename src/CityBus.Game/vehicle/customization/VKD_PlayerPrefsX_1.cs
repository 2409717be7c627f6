using System.Buffers.Binary;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Storage;

namespace CityBus.Game.Vehicle.Customization;

/// <summary>
/// Richer values in the preference store, which keeps only integers, floats and strings: booleans and 64-bit
/// integers as integer keys, everything else as a typed byte block stored as Base64 text. The blocks are
/// saved data (the vehicle set-ups use them), so their layout never changes: byte 0 is the <see cref="ArrayType"/>,
/// then 4-byte values, least significant byte first on every host.
/// </summary>
/// <remarks>
/// Readers never throw: a damaged value is reported on the error log and reads as empty (or as the zero or
/// identity value of the single-value getters). The codec position and buffer are kept per thread (each
/// host's frame loop has its own), and every operation sets them up afresh.
/// </remarks>
public static class VKD_PlayerPrefsX_1
{
    /// <summary>The type code: the first byte of every block.</summary>
    public enum ArrayType { Float = 0, Int32 = 1, Bool = 2, String = 3, Vector2 = 4, Vector3 = 5, Quaternion = 6, Color = 7 }

    /// <summary>0 on a little-endian host, 3 on a big-endian one.</summary>
    [ThreadStatic] private static int endianDiff1;

    /// <summary>0 on a little-endian host, 1 on a big-endian one.</summary>
    [ThreadStatic] private static int endianDiff2;

    /// <summary>Write or read position in the current block.</summary>
    [ThreadStatic] private static int idx;

    /// <summary>The host-order bytes of the 4-byte value being converted.</summary>
    [ThreadStatic] private static byte[]? byteBlock;

    /// <summary>
    /// Makes the codec behave as on a big-endian host (host-order bytes most significant first), so tests can
    /// check that blocks come out little-endian wherever they were written.
    /// </summary>
    internal static bool SimulateBigEndianHost
    {
        get => simulateBigEndianHost.Value;
        set => simulateBigEndianHost.Value = value;
    }

    private static readonly ContextSlot<bool> simulateBigEndianHost = new();

    /// <summary>A damaged boolean block may claim any count; more than this many elements is treated as damage.</summary>
    internal const int MaxBoolArrayLength = 1 << 24;

    private const char Separator = '|';
    private const int MaxStringLength = 255;

    private static bool HostIsLittleEndian => BitConverter.IsLittleEndian && !SimulateBigEndianHost;

    // ----- booleans and 64-bit integers -----

    public static bool SetBool(string name, bool value)
    {
        try
        {
            Preferences.SetInt(name, value ? 1 : 0);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    public static bool GetBool(string name) => Preferences.GetInt(name) == 1;

    public static bool GetBool(string name, bool defaultValue) =>
        Preferences.HasKey(name) ? Preferences.GetInt(name) == 1 : defaultValue;

    public static void SetLong(string key, long value)
    {
        SplitLong(value, out int lowBits, out int highBits);
        Preferences.SetInt(key + "_lowBits", lowBits);
        Preferences.SetInt(key + "_highBits", highBits);
    }

    public static long GetLong(string key) => Join(Preferences.GetInt(key + "_lowBits"), Preferences.GetInt(key + "_highBits"));

    public static long GetLong(string key, long defaultValue)
    {
        SplitLong(defaultValue, out int lowBits, out int highBits);
        return Join(Preferences.GetInt(key + "_lowBits", lowBits), Preferences.GetInt(key + "_highBits", highBits));
    }

    public static void SplitLong(long input, out int lowBits, out int highBits)
    {
        lowBits = unchecked((int)(uint)input);
        highBits = unchecked((int)(input >> 32));
    }

    private static long Join(int lowBits, int highBits) => ((long)highBits << 32) | (uint)lowBits;

    // ----- single values, stored as float arrays -----

    public static bool SetVector2(string key, Vector2 vector) => SetFloatArray(key, new[] { vector.X, vector.Y });

    public static Vector2 GetVector2(string key)
    {
        var floats = GetFloatArray(key);
        return floats.Length < 2 ? Vector2.Zero : new Vector2(floats[0], floats[1]);
    }

    public static Vector2 GetVector2(string key, Vector2 defaultValue) => Preferences.HasKey(key) ? GetVector2(key) : defaultValue;

    public static bool SetVector3(string key, Vector3 vector) => SetFloatArray(key, new[] { vector.X, vector.Y, vector.Z });

    public static Vector3 GetVector3(string key)
    {
        var floats = GetFloatArray(key);
        return floats.Length < 3 ? Vector3.Zero : new Vector3(floats[0], floats[1], floats[2]);
    }

    public static Vector3 GetVector3(string key, Vector3 defaultValue) => Preferences.HasKey(key) ? GetVector3(key) : defaultValue;

    public static bool SetQuaternion(string key, Quaternion vector) => SetFloatArray(key, new[] { vector.X, vector.Y, vector.Z, vector.W });

    public static Quaternion GetQuaternion(string key)
    {
        var floats = GetFloatArray(key);
        return floats.Length < 4 ? Quaternion.Identity : new Quaternion(floats[0], floats[1], floats[2], floats[3]);
    }

    public static Quaternion GetQuaternion(string key, Quaternion defaultValue) => Preferences.HasKey(key) ? GetQuaternion(key) : defaultValue;

    public static bool SetColor(string key, Color color) => SetFloatArray(key, new[] { color.r, color.g, color.b, color.a });

    public static Color GetColor(string key)
    {
        var floats = GetFloatArray(key);
        return floats.Length < 4 ? new Color(0f, 0f, 0f, 0f) : new Color(floats[0], floats[1], floats[2], floats[3]);
    }

    public static Color GetColor(string key, Color defaultValue) => Preferences.HasKey(key) ? GetColor(key) : defaultValue;

    // ----- numeric arrays -----

    public static bool SetIntArray(string key, int[] intArray) => SetValue(key, intArray, ArrayType.Int32, 1, ConvertFromInt);
    public static bool SetFloatArray(string key, float[] floatArray) => SetValue(key, floatArray, ArrayType.Float, 1, ConvertFromFloat);
    public static bool SetVector2Array(string key, Vector2[] vector2Array) => SetValue(key, vector2Array, ArrayType.Vector2, 2, ConvertFromVector2);
    public static bool SetVector3Array(string key, Vector3[] vector3Array) => SetValue(key, vector3Array, ArrayType.Vector3, 3, ConvertFromVector3);
    public static bool SetQuaternionArray(string key, Quaternion[] quaternionArray) => SetValue(key, quaternionArray, ArrayType.Quaternion, 4, ConvertFromQuaternion);
    public static bool SetColorArray(string key, Color[] colorArray) => SetValue(key, colorArray, ArrayType.Color, 4, ConvertFromColor);

    public static int[] GetIntArray(string key) => Read<int>(key, ArrayType.Int32, 1, ConvertToInt);
    public static float[] GetFloatArray(string key) => Read<float>(key, ArrayType.Float, 1, ConvertToFloat);
    public static Vector2[] GetVector2Array(string key) => Read<Vector2>(key, ArrayType.Vector2, 2, ConvertToVector2);
    public static Vector3[] GetVector3Array(string key) => Read<Vector3>(key, ArrayType.Vector3, 3, ConvertToVector3);
    public static Quaternion[] GetQuaternionArray(string key) => Read<Quaternion>(key, ArrayType.Quaternion, 4, ConvertToQuaternion);
    public static Color[] GetColorArray(string key) => Read<Color>(key, ArrayType.Color, 4, ConvertToColor);

    public static int[] GetIntArray(string key, int defaultValue, int defaultSize) => OrDefault(key, defaultValue, defaultSize, GetIntArray);
    public static float[] GetFloatArray(string key, float defaultValue, int defaultSize) => OrDefault(key, defaultValue, defaultSize, GetFloatArray);
    public static Vector2[] GetVector2Array(string key, Vector2 defaultValue, int defaultSize) => OrDefault(key, defaultValue, defaultSize, GetVector2Array);
    public static Vector3[] GetVector3Array(string key, Vector3 defaultValue, int defaultSize) => OrDefault(key, defaultValue, defaultSize, GetVector3Array);
    public static Quaternion[] GetQuaternionArray(string key, Quaternion defaultValue, int defaultSize) => OrDefault(key, defaultValue, defaultSize, GetQuaternionArray);
    public static Color[] GetColorArray(string key, Color defaultValue, int defaultSize) => OrDefault(key, defaultValue, defaultSize, GetColorArray);

    // ----- boolean arrays -----

    public static bool SetBoolArray(string key, bool[] boolArray)
    {
        var bytes = new byte[(boolArray.Length + 7) / 8 + 5];
        bytes[0] = (byte)ArrayType.Bool;
        Initialize();
        ConvertInt32ToBytes(boolArray.Length, bytes);
        for (int i = 0; i < boolArray.Length; i++)
        {
            if (boolArray[i]) bytes[5 + i / 8] |= (byte)(1 << (i % 8));
        }
        return SaveBytes(key, bytes);
    }

    public static bool[] GetBoolArray(string key)
    {
        if (!Preferences.HasKey(key)) return Array.Empty<bool>();
        if (!TryDecode(Preferences.GetString(key), out var bytes) || bytes.Length < 5) return Corrupt<bool>(key);
        if (bytes[0] != (byte)ArrayType.Bool)
        {
            Log.Error(key + " is not a boolean array");
            return Array.Empty<bool>();
        }
        Initialize();
        int count = ConvertBytesToInt32(bytes);
        // A block is written with a bit for every element, so one too short for its count is damaged; taking
        // the count at its word would let eight characters of text ask for megabytes of padding.
        if (count < 0 || count > MaxBoolArrayLength || count > (bytes.Length - 5) * 8L) return Corrupt<bool>(key);
        var result = new bool[count];
        for (int i = 0; i < count; i++) result[i] = (bytes[5 + i / 8] & (1 << (i % 8))) != 0;
        return result;
    }

    public static bool[] GetBoolArray(string key, bool defaultValue, int defaultSize) => OrDefault(key, defaultValue, defaultSize, GetBoolArray);

    // ----- string arrays -----

    public static bool SetStringArray(string key, string[] stringArray)
    {
        var header = new byte[stringArray.Length + 1];
        header[0] = (byte)ArrayType.String;
        for (int i = 0; i < stringArray.Length; i++)
        {
            var entry = stringArray[i];
            if (entry == null)
            {
                Log.Error("Can't save null entries in the string array when setting " + key);
                return false;
            }
            if (entry.Length > MaxStringLength)
            {
                Log.Error("Strings cannot be longer than 255 characters when setting " + key);
                return false;
            }
            header[i + 1] = (byte)entry.Length;
        }
        try
        {
            Preferences.SetString(key, Convert.ToBase64String(header) + Separator + string.Concat(stringArray));
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    public static string[] GetStringArray(string key)
    {
        if (!Preferences.HasKey(key)) return Array.Empty<string>();
        var text = Preferences.GetString(key);
        int p = text.IndexOf(Separator);
        if (p < 4 || !TryDecode(text[..p], out var header) || header.Length == 0) return Corrupt<string>(key);
        if (header[0] != (byte)ArrayType.String)
        {
            Log.Error(key + " is not a string array");
            return Array.Empty<string>();
        }
        var result = new string[header.Length - 1];
        int at = p + 1;
        for (int i = 0; i < result.Length; i++)
        {
            int length = header[i + 1];
            if (at + length > text.Length) return Corrupt<string>(key);
            result[i] = text.Substring(at, length);
            at += length;
        }
        return result;
    }

    public static string[] GetStringArray(string key, string defaultValue, int defaultSize) => OrDefault(key, defaultValue, defaultSize, GetStringArray);

    /// <summary>Logs which type of block is stored under <paramref name="key"/> (nothing for an empty value).</summary>
    public static void ShowArrayType(string key)
    {
        var text = Preferences.GetString(key);
        // A string array keeps its strings after the separator; only the header before it is Base64.
        int p = text.IndexOf(Separator);
        if (p >= 0) text = text[..p];
        if (!TryDecode(text, out var bytes))
        {
            Log.Error("Corrupt preference file for " + key);
            return;
        }
        if (bytes.Length == 0) return;
        var type = (ArrayType)bytes[0];
        string name = Enum.IsDefined(type) ? type.ToString() : bytes[0].ToString(System.Globalization.CultureInfo.InvariantCulture);
        Log.Line(key + " is a " + name + " array");
    }

    // ----- the generic block writer and reader -----

    private static bool SetValue<T>(string key, T[] array, ArrayType arrayType, int vectorNumber, Action<T[], byte[], int> convert)
    {
        var bytes = new byte[1 + 4 * vectorNumber * array.Length];
        bytes[0] = (byte)arrayType;
        Initialize();
        for (int i = 0; i < array.Length; i++) convert(array, bytes, i);
        return SaveBytes(key, bytes);
    }

    private static void GetValue<T>(string key, List<T> list, ArrayType arrayType, int vectorNumber, Action<List<T>, byte[]> convert)
    {
        if (!Preferences.HasKey(key)) return;
        if (!TryDecode(Preferences.GetString(key), out var bytes) || (bytes.Length - 1) % (vectorNumber * 4) != 0)
        {
            Log.Error("Corrupt preference file for " + key);
            return;
        }
        if (bytes[0] != (byte)arrayType)
        {
            Log.Error(key + " is not a " + arrayType + " array");
            return;
        }
        Initialize();
        int count = (bytes.Length - 1) / (vectorNumber * 4);
        for (int i = 0; i < count; i++) convert(list, bytes);
    }

    private static T[] Read<T>(string key, ArrayType arrayType, int vectorNumber, Action<List<T>, byte[]> convert)
    {
        var list = new List<T>();
        GetValue(key, list, arrayType, vectorNumber, convert);
        return list.ToArray();
    }

    private static T[] OrDefault<T>(string key, T defaultValue, int defaultSize, Func<string, T[]> read)
    {
        if (Preferences.HasKey(key)) return read(key);
        var result = new T[Math.Max(0, defaultSize)];
        Array.Fill(result, defaultValue);
        return result;
    }

    private static T[] Corrupt<T>(string key)
    {
        Log.Error("Corrupt preference file for " + key);
        return Array.Empty<T>();
    }

    private static bool TryDecode(string text, out byte[] bytes)
    {
        try
        {
            bytes = Convert.FromBase64String(text);
            return true;
        }
        catch (FormatException)
        {
            bytes = Array.Empty<byte>();
            return false;
        }
    }

    /// <summary>Stores the block's Base64 text; false when the store refuses it (the earlier value stays).</summary>
    private static bool SaveBytes(string key, byte[] bytes)
    {
        try
        {
            Preferences.SetString(key, Convert.ToBase64String(bytes));
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    // ----- per-element converters -----

    private static void ConvertFromInt(int[] array, byte[] bytes, int i) => ConvertInt32ToBytes(array[i], bytes);
    private static void ConvertFromFloat(float[] array, byte[] bytes, int i) => ConvertFloatToBytes(array[i], bytes);

    private static void ConvertFromVector2(Vector2[] array, byte[] bytes, int i)
    {
        ConvertFloatToBytes(array[i].X, bytes);
        ConvertFloatToBytes(array[i].Y, bytes);
    }

    private static void ConvertFromVector3(Vector3[] array, byte[] bytes, int i)
    {
        ConvertFloatToBytes(array[i].X, bytes);
        ConvertFloatToBytes(array[i].Y, bytes);
        ConvertFloatToBytes(array[i].Z, bytes);
    }

    private static void ConvertFromQuaternion(Quaternion[] array, byte[] bytes, int i)
    {
        ConvertFloatToBytes(array[i].X, bytes);
        ConvertFloatToBytes(array[i].Y, bytes);
        ConvertFloatToBytes(array[i].Z, bytes);
        ConvertFloatToBytes(array[i].W, bytes);
    }

    private static void ConvertFromColor(Color[] array, byte[] bytes, int i)
    {
        ConvertFloatToBytes(array[i].r, bytes);
        ConvertFloatToBytes(array[i].g, bytes);
        ConvertFloatToBytes(array[i].b, bytes);
        ConvertFloatToBytes(array[i].a, bytes);
    }

    private static void ConvertToInt(List<int> list, byte[] bytes) => list.Add(ConvertBytesToInt32(bytes));
    private static void ConvertToFloat(List<float> list, byte[] bytes) => list.Add(ConvertBytesToFloat(bytes));

    private static void ConvertToVector2(List<Vector2> list, byte[] bytes)
    {
        float x = ConvertBytesToFloat(bytes), y = ConvertBytesToFloat(bytes);
        list.Add(new Vector2(x, y));
    }

    private static void ConvertToVector3(List<Vector3> list, byte[] bytes)
    {
        float x = ConvertBytesToFloat(bytes), y = ConvertBytesToFloat(bytes), z = ConvertBytesToFloat(bytes);
        list.Add(new Vector3(x, y, z));
    }

    private static void ConvertToQuaternion(List<Quaternion> list, byte[] bytes)
    {
        float x = ConvertBytesToFloat(bytes), y = ConvertBytesToFloat(bytes), z = ConvertBytesToFloat(bytes), w = ConvertBytesToFloat(bytes);
        list.Add(new Quaternion(x, y, z, w));
    }

    private static void ConvertToColor(List<Color> list, byte[] bytes)
    {
        float r = ConvertBytesToFloat(bytes), g = ConvertBytesToFloat(bytes), b = ConvertBytesToFloat(bytes), a = ConvertBytesToFloat(bytes);
        list.Add(new Color(r, g, b, a));
    }

    // ----- 4-byte values in host order and in block order -----

    private static void ConvertFloatToBytes(float f, byte[] bytes)
    {
        HostBytes(BitConverter.SingleToInt32Bits(f));
        ConvertTo4Bytes(bytes);
    }

    private static float ConvertBytesToFloat(byte[] bytes)
    {
        ConvertFrom4Bytes(bytes);
        return BitConverter.Int32BitsToSingle(HostValue());
    }

    private static void ConvertInt32ToBytes(int i, byte[] bytes)
    {
        HostBytes(i);
        ConvertTo4Bytes(bytes);
    }

    private static int ConvertBytesToInt32(byte[] bytes)
    {
        ConvertFrom4Bytes(bytes);
        return HostValue();
    }

    private static void HostBytes(int value)
    {
        if (HostIsLittleEndian) BinaryPrimitives.WriteInt32LittleEndian(byteBlock!, value);
        else BinaryPrimitives.WriteInt32BigEndian(byteBlock!, value);
    }

    private static int HostValue() =>
        HostIsLittleEndian ? BinaryPrimitives.ReadInt32LittleEndian(byteBlock!) : BinaryPrimitives.ReadInt32BigEndian(byteBlock!);

    private static void ConvertTo4Bytes(byte[] bytes)
    {
        var block = byteBlock!;
        bytes[idx] = block[endianDiff1];
        bytes[idx + 1] = block[1 + endianDiff2];
        bytes[idx + 2] = block[2 - endianDiff2];
        bytes[idx + 3] = block[3 - endianDiff1];
        idx += 4;
    }

    private static void ConvertFrom4Bytes(byte[] bytes)
    {
        var block = byteBlock!;
        block[endianDiff1] = bytes[idx];
        block[1 + endianDiff2] = bytes[idx + 1];
        block[2 - endianDiff2] = bytes[idx + 2];
        block[3 - endianDiff1] = bytes[idx + 3];
        idx += 4;
    }

    private static void Initialize()
    {
        bool little = HostIsLittleEndian;
        endianDiff1 = little ? 0 : 3;
        endianDiff2 = little ? 0 : 1;
        byteBlock ??= new byte[4];
        idx = 1;
    }
}
