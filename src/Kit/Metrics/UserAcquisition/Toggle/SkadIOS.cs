namespace Quorvel.Metrics.UserAcquisition;

/// <summary>The other mobile platform's ad-network attribution calls; on this platform they do nothing.</summary>
public static class SkadIOS
{
    public static void Skad_UpdateConversionValue(int value)
    {
    }

    public static void SkadUpdateConversionValue(int value)
    {
    }

    public static void Skad_RegisterForAttribution()
    {
    }

    public static void SkadRegisterForAttribution()
    {
    }
}
