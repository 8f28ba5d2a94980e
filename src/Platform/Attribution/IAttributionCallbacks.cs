namespace Platform.Attribution;

/// <summary>What the attribution library reports back about how the install and the app opens came about.</summary>
public interface IAttributionCallbacks
{
    void OnConversionDataSuccess(string conversionData);

    void OnConversionDataFail(string error);

    void OnAppOpenAttribution(string attributionData);

    void OnAppOpenAttributionFailure(string error);
}
