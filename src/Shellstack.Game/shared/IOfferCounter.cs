namespace Shellstack.Game.Shared;

/// <summary>Where offers report that they were shown and taken, by kind (see <see cref="OfferKinds"/>).</summary>
public interface IOfferCounter
{
    void OfferShown(string kind);
    void OfferTaken(string kind);
}
