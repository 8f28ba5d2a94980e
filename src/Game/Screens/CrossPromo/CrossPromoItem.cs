using Platform.Scenes;
using Platform.UI.Widgets;
using Platform.Web;
using Tavrin.Operations.Analytics;

namespace Tavrin.CrossPromo;

/// <summary>
/// One promoted game's button: a tap counts where it was tapped and which game, then opens the game's link.
/// Without a link of its own it only counts (the new-game menu's row opens the link through its own command).
/// </summary>
public sealed class CrossPromoItem : Behaviour
{
    /// <summary>The sibling game the blocks promote.</summary>
    public const string PromotedGame = "brimsey";

    /// <summary>Where the item is shown ("play_menu", "win_screen").</summary>
    internal string location = string.Empty;

    /// <summary>Which game it promotes.</summary>
    internal string game = string.Empty;

    internal Button? _button;

    internal string? link;

    protected override void OnCreate() => _button?.OnClick.AddListener(OnClick);

    public void OnClick()
    {
        YelmTrackEvents.SendCrossPromoClicked(location, game);
        if (!string.IsNullOrEmpty(link)) SystemBrowser.OpenUrl(link);
    }
}
