namespace Shellstack.Game.Shared;

/// <summary>A level piece that carries the player and takes the finger's steering while it does.</summary>
public interface IPlayerCarrier : IControllable
{
    ICarriable? Carriable { get; set; }
}
