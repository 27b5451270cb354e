namespace Shellstack.Game.State;

/// <summary>A list of whole numbers rebuilt in place from a start, a step and a count (prices by upgrade level).</summary>
public sealed class IntListSo
{
    public List<int> list = new();

    public int LastListIndex => list.Count - 1;

    /// <summary>Refills the list with <paramref name="count"/> values from <paramref name="start"/>, each <paramref name="diff"/> above the last.</summary>
    public void InitializeFromRemote(int start, int diff, int count)
    {
        list.Clear();
        int value = start;
        for (int i = 0; i < count; i++)
        {
            list.Add(value);
            value += diff;
        }
    }

    /// <summary>The entry at <paramref name="index"/>; past the end, the last entry.</summary>
    public int GetItemWithIndex(int index) => list[index > LastListIndex ? LastListIndex : index];
}
