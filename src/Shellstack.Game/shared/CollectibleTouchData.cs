using Shellstack.Engine;

namespace Shellstack.Game.Shared;

/// <summary>A touch of a collectible: which piece, which stack it joins, and the slot reserved for it.</summary>
public readonly record struct CollectibleTouchData(Transform TouchedCollectibleTransform, Transform StackTransform, int StackIndex);
