/*
 * Sets the canvas scaler's reference resolution once on creation and again on each orientation
 * broadcast, both times through Apply. The listening flag ties the removal in OnDestroy to a
 * subscription that was really made.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.UI.Rects;
using Tavrin.Ads;
using Tavrin.Operations;
using Tavrin.Utilities;

namespace Tavrin.Scripts.UI.IDFA;

/// <summary>Gives the tracking popups' canvas its reference resolution: the phone's, or on tablets the one of the camera's orientation.</summary>
public sealed class IdfaCanvasScaler : Behaviour
{
    internal Vector2 _tabletPortraitResolution = new(1536, 2048);
    internal Vector2 _tabletLandscapeResolution = new(2048, 1536);
    internal Vector2 _phoneResolution = new(750, 1334);
    internal CanvasScaler? _scaler;

    private bool listening;

    protected override void OnCreate()
    {
        // A scaler assigned beforehand wins over the one found on this object.
        _scaler ??= GetBehaviour<CanvasScaler>();
        MostrelMessenger.AddListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);
        listening = true;
        // The broadcast reports changes only, so the current orientation is applied here; without
        // a camera it counts as portrait.
        Apply(MostrelCamera.MainMostrelCamera?.GetOrientation() ?? MostrelOrientation.Portrait);
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        listening = false;
        MostrelMessenger.RemoveListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);
    }

    public void OnOrientationChanged(MostrelOrientation orientation) => Apply(orientation);

    private void Apply(MostrelOrientation orientation)
    {
        if (_scaler is null) return;
        // Phones use 750 x 1334 in both orientations; a tablet in landscape gets 2048 x 1536.
        _scaler.ReferenceResolution = !DeviceMeasurements.IsTablet() ? _phoneResolution
            : orientation == MostrelOrientation.Landscape ? _tabletLandscapeResolution : _tabletPortraitResolution;
    }
}
