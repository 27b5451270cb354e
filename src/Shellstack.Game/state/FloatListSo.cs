namespace Shellstack.Game.State;

/// <summary>A list of numbers rebuilt in place from a start, a step and a count (income multipliers by level).</summary>
public sealed class FloatListSo
{
    public List<float> list = new();

    /// <summary>Refills the list with <c>i * diff + start</c> for i from 0 to <paramref name="count"/> - 1,
    /// computed per entry rather than summed, so rounding does not build up along the list.</summary>
    public void InitializeFromRemote(float start, float diff, int count)
    {
        list.Clear();
        for (int i = 0; i < count; i++) list.Add(i * diff + start);
    }

    /// <summary>The entry at <paramref name="index"/>; past the end, the last entry.</summary>
    public float GetItemWithIndex(int index) => list[index > list.Count - 1 ? list.Count - 1 : index];
}
