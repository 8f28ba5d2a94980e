using System.Numerics;
using Platform.Scenes;
using Tavrin.Ads;

namespace Tavrin.UI;

/// <summary>Smaller popups on tablets other than Android ones; the tablet test holds only on Android, so popups keep scale 1.</summary>
public sealed class PopupShrinker : Behaviour
{
    public const float TabletScale = 0.8f;

    protected override void OnCreate()
    {
        if (!DeviceMeasurements.IsAndroid() && DeviceMeasurements.IsTablet()) Owner.LocalScale = new Vector3(TabletScale);
    }
}
