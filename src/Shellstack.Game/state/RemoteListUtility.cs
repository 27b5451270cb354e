using System.Globalization;

namespace Shellstack.Game.State;

/// <summary>Reading of the comma-separated lists that remote values hold.</summary>
public static class RemoteListUtility
{
    /// <summary>
    /// Whether <paramref name="list"/>, split at every ',', has a piece that is exactly the decimal
    /// text of <paramref name="level"/>. Pieces are not trimmed: in "4, 7" the second piece is " 7",
    /// which is not level 7. Allocates nothing.
    /// </summary>
    public static bool ContainsLevel(string list, int level)
    {
        if (string.IsNullOrEmpty(list)) return false;
        Span<char> buffer = stackalloc char[11];
        level.TryFormat(buffer, out int written, default, CultureInfo.InvariantCulture);
        ReadOnlySpan<char> wanted = buffer[..written];
        ReadOnlySpan<char> rest = list.AsSpan();
        while (true)
        {
            int comma = rest.IndexOf(',');
            var piece = comma < 0 ? rest : rest[..comma];
            if (piece.SequenceEqual(wanted)) return true;
            if (comma < 0) return false;
            rest = rest[(comma + 1)..];
        }
    }

    /// <summary>
    /// Fills <paramref name="result"/> with the pieces of <paramref name="list"/> read as decimal
    /// integers (spaces around a piece allowed). Returns false, leaving <paramref name="result"/>
    /// empty, when some piece is not an integer; <paramref name="badPiece"/> is then that piece.
    /// </summary>
    public static bool TryParseIntList(string list, List<int> result, out string? badPiece)
    {
        result.Clear();
        badPiece = null;
        if (list == null) { badPiece = ""; return false; }
        ReadOnlySpan<char> rest = list.AsSpan();
        while (true)
        {
            int comma = rest.IndexOf(',');
            var piece = comma < 0 ? rest : rest[..comma];
            if (!int.TryParse(piece, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture, out int value))
            {
                result.Clear();
                badPiece = piece.ToString();
                return false;
            }
            result.Add(value);
            if (comma < 0) return true;
            rest = rest[(comma + 1)..];
        }
    }
}
