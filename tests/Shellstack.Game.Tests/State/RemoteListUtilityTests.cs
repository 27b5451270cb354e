/*
 * Covers two readings of comma-separated lists that differ in strictness: ContainsLevel compares
 * each piece as text, while TryParseIntList turns pieces into numbers and forgives spaces around
 * them.
 */
using Shellstack.Game.State;

namespace Shellstack.Game.Tests.State;

public sealed class RemoteListUtilityTests
{
    /// <summary>
    /// Pieces are not trimmed, so "4, 7" holds " 7", which does not match level 7. Likewise "04" is
    /// not 4, and "14" does not match through its last digit.
    /// </summary>
    [Theory]
    [InlineData("4,7", 4, true)]
    [InlineData("4,7", 7, true)]
    [InlineData("4,7", 5, false)]
    [InlineData("4, 7", 4, true)]
    [InlineData("4, 7", 7, false)]
    [InlineData("0", 1, false)]
    [InlineData("0", 0, true)]
    [InlineData("14", 4, false)]
    [InlineData("4", 14, false)]
    [InlineData("04", 4, false)]
    [InlineData("4,", 4, true)]
    [InlineData(",4", 4, true)]
    [InlineData("", 0, false)]
    [InlineData("3,2147483647", int.MaxValue, true)]
    public void A_level_matches_a_piece_only_by_its_exact_decimal_text(string list, int level, bool expected)
    {
        Assert.Equal(expected, RemoteListUtility.ContainsLevel(list, level));
    }

    [Theory]
    [InlineData("1,2,3", new[] { 1, 2, 3 })]
    [InlineData(" 5 , 6,7 ", new[] { 5, 6, 7 })]
    [InlineData("0", new[] { 0 })]
    public void Integer_lists_allow_spaces_around_pieces(string list, int[] expected)
    {
        // Starts with a leftover 99 to show that parsing replaces the list's contents and does not
        // append.
        var result = new List<int> { 99 };
        Assert.True(RemoteListUtility.TryParseIntList(list, result, out var bad));
        Assert.Equal(expected, result);
        Assert.Null(bad);
    }

    [Theory]
    [InlineData("1,x,3", "x")]
    [InlineData("1,,3", "")]
    [InlineData("2.5", "2.5")]
    public void An_integer_list_with_a_bad_piece_names_it_and_gives_nothing(string list, string badPiece)
    {
        var result = new List<int>();
        Assert.False(RemoteListUtility.TryParseIntList(list, result, out var bad));
        // In "1,x,3" the 1 is good, but it must not stay behind once x fails.
        Assert.Empty(result);
        Assert.Equal(badPiece, bad);
    }
}
