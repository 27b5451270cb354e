namespace Shellstack.Game.Stack;

/// <summary>How far apart the open shells are pulled (a spacing factor) and over how many seconds.</summary>
public sealed record StretchData(float StretchValue, float Duration);
