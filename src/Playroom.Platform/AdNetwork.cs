using System.Numerics;
using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>The player's advertising answer as it is stored under "UserConsent".</summary>
public enum AdConsent
{
    NotAnswered = 0,
    Accepted = 1,
    Declined = 2,
}

/// <summary>
/// One advertising network driven by the layer. Start may throw: the layer then skips the network
/// and says so in the log only.
/// </summary>
public interface IAdNetwork
{
    string Name { get; }

    void Start(AdConsent consent);

    void ConsentChanged(AdConsent consent);

    /// <summary>Whether the network can serve a banner of this kind now.</summary>
    bool HasBanner(BannerKind kind);

    /// <summary>Builds the banner's content under the slot; called after HasBanner said yes.</summary>
    void FillBanner(BannerSlot slot);
}

/// <summary>
/// Where a network puts its banner: an entity under the layer's banner bar, and the box it may fill,
/// centred on that entity, in canvas units. The layer scales the entity as the window's height changes,
/// so a network lays its banner out once for this box. Every element it adds uses the slot's Pin, so
/// the banner sits on the window's edge. Personalised is false unless the player accepted.
/// </summary>
public sealed record BannerSlot(Stage Stage, Entity Content, Vector2 Size, Pin Pin, bool Personalised);
