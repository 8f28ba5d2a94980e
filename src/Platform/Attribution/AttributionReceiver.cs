using Platform.Diagnostics;
using Platform.Scenes;

namespace Platform.Attribution;

/// <summary>
/// The library's component on its host object: it receives the attribution callbacks. The results are
/// only logged; nothing in the game acts on them.
/// </summary>
public sealed class AttributionReceiver : Behaviour, IAttributionCallbacks
{
    public void OnConversionDataSuccess(string conversionData) => EngineLog.Info("Attribution: conversion data received");

    public void OnConversionDataFail(string error) => EngineLog.Info("Attribution: no conversion data: " + error);

    public void OnAppOpenAttribution(string attributionData) => EngineLog.Info("Attribution: app open attributed");

    public void OnAppOpenAttributionFailure(string error) => EngineLog.Info("Attribution: app open not attributed: " + error);
}
