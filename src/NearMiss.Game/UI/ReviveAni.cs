using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>
/// Sits on the revive offer's animated object and turns the animation's skip event into a skip of the offer.
/// Keeps no state of its own.
/// </summary>
public sealed class ReviveAni : Component
{
    public UIReviveView reviveView = null!;

    /// <summary>The animation's event: the offer ends as if skipped.</summary>
    public void OnReviveSlip() => reviveView.OnClickSkip();
}
