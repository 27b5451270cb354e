namespace Shellstack.Game.Economy;

/// <summary>One zone of the multiplier bar: the pointer's world x strictly between min and max picks the multiplier.</summary>
[Serializable]
public sealed class PointerArea
{
    public float min;
    public float max;
    public int multiplier;

    public PointerArea() { }

    public PointerArea(float min, float max, int multiplier)
    {
        this.min = min;
        this.max = max;
        this.multiplier = multiplier;
    }

    public bool Contains(float x) => x > min && x < max;
}
