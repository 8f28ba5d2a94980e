/*
 * Shows a number taken from a broadcast message in a label. On creation a hint badge subscribes to
 * the remaining-hints message, and each amount received replaces the label's text until the object
 * is destroyed.
 */
using System.Globalization;
using Platform.Scenes;
using Platform.UI.Widgets;
using Tavrin.Utilities;

namespace Tavrin.UI;

/// <summary>A small number badge; the hint badge shows the hints left as they are announced.</summary>
public sealed class AccessoryView : Behaviour
{
    internal AccessoryViewType _accessoryViewType;
    internal Label? _remainingAmountText;

    /// <summary>
    /// True only once OnCreate has subscribed, so OnDestroy removes just what was added, even if
    /// the type has changed since.
    /// </summary>
    private bool listening;

    protected override void OnCreate()
    {
        if (_accessoryViewType != AccessoryViewType.AccessoryViewTypeHint) return;
        MostrelMessenger.AddListener<int>(MostrelMessengerEvents.HintRemainingAmountUpdated, OnRemainingAmountUpdated);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening) MostrelMessenger.RemoveListener<int>(MostrelMessengerEvents.HintRemainingAmountUpdated, OnRemainingAmountUpdated);
    }

    private void OnRemainingAmountUpdated(int amount)
    {
        if (_remainingAmountText is not null) _remainingAmountText.Text = amount.ToString(CultureInfo.InvariantCulture);
    }
}
