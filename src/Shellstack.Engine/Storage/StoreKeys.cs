namespace Shellstack.Engine.Storage;

/// <summary>Key rules shared by the stores: a key names one file inside the data folder and nothing else.</summary>
internal static class StoreKeys
{
    private static readonly char[] Invalid = BuildInvalid();

    private static char[] BuildInvalid()
    {
        // The same set on every platform, so a save written on one machine loads on another.
        var set = new HashSet<char>(Path.GetInvalidFileNameChars()) { '/', '\\', '\0', ':', '*', '?', '"', '<', '>', '|' };
        for (char c = '\u0001'; c < ' '; c++) set.Add(c);
        return set.ToArray();
    }

    public static void Validate(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0) throw new ArgumentException("a stored-settings key must not be empty", nameof(key));
        int bad = key.IndexOfAny(Invalid);
        if (bad >= 0)
            throw new ArgumentException($"stored-settings key \"{Printable(key)}\" contains the character U+{(int)key[bad]:X4}, which may not appear in a record's file name", nameof(key));
        if (key.Contains("..", StringComparison.Ordinal) || key == ".")
            throw new ArgumentException($"stored-settings key \"{key}\" could name a file outside the data folder", nameof(key));
        if (key[^1] == ' ' || key[0] == ' ')
            throw new ArgumentException($"stored-settings key \"{key}\" begins or ends with a space", nameof(key));
    }

    private static string Printable(string key)
    {
        var chars = key.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (chars[i] < ' ') chars[i] = '?';
        return new string(chars);
    }
}
