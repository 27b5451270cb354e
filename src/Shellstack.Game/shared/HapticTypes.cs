namespace Shellstack.Game.Shared;

/// <summary>Preset haptic patterns.</summary>
public enum HapticTypes { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact, None }
