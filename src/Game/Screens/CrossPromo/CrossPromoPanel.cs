using Platform.Localisation;
using Platform.Scenes;
using Platform.UI.Widgets;

namespace Tavrin.CrossPromo;

/// <summary>The texts of a cross-promotion block: its title and a line about the promoted game.</summary>
public sealed class CrossPromoPanel : Behaviour
{
    internal Label? _titleText;
    internal Label? _infoText;

    protected override void OnStart()
    {
        if (_titleText is not null) _titleText.Text = Localization.Get("CrossPromoTitle");
        if (_infoText is not null) _infoText.Text = Localization.Get("CrossPromoInfo");
    }
}
