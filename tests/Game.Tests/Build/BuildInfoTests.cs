/*
 * Checks the build description that ships as a resource, and the JSON parser for such a
 * description. One test reads the static BuildInfo values; the others pass JSON text to
 * BuildModel.Parse and look at the fields, the device type derived from the market, or the error.
 */
using Tavrin.Build;

namespace Game.Tests.Build;

public class BuildInfoTests
{
    [Fact]
    public void The_shipped_resource_describes_this_production_build()
    {
        Assert.Equal("0.1.0", BuildInfo.Version);
        Assert.Equal("1", BuildInfo.BuildNumber);
        Assert.False(BuildInfo.isAmazonMarket());
        Assert.Equal(DeviceType.Android, BuildInfo.DeviceType);
        Assert.Equal(BuildType.PRODUCTION, BuildInfo.getConfiguration());
        Assert.Equal((true, false, false), (BuildInfo.isProductionBuild(), BuildInfo.isAdhocBuild(), BuildInfo.isDebugBuild()));
    }

    [Theory]
    [InlineData("{\"BuildVersion\":\"2.1.0\",\"BuildNumber\":\"315\",\"MarketType\":1}", "2.1.0", "315", MarketType.Amazon, DeviceType.Amazon)]
    [InlineData("{\"BuildVersion\":\"2.1.0\",\"BuildNumber\":\"315\"}", "2.1.0", "315", MarketType.GooglePlay, DeviceType.Android)]
    [InlineData("{}", null, null, MarketType.GooglePlay, DeviceType.Android)]
    public void The_resource_fields_are_read_and_missing_ones_keep_their_defaults(
        string json, string? version, string? number, MarketType market, DeviceType device)
    {
        // MarketType 1 reads as Amazon, which in turn gives DeviceType.Amazon. With the field
        // absent the market stays GooglePlay and the device Android, and absent strings stay null
        // instead of becoming empty.
        var model = BuildModel.Parse(json);
        Assert.Equal((version, number, market), (model.BuildVersion, model.BuildNumber, model.MarketType));
        Assert.Equal(device, BuildInfo.DeviceTypeOf(model));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"MarketType\":\"Amazon\"}")]
    [InlineData("null")]
    public void An_unreadable_resource_is_a_clear_error(string json)
    {
        // Empty text, a market given by name instead of number, and a JSON null all have to end in
        // the same exception type.
        var error = Assert.Throws<FormatException>(() => BuildModel.Parse(json));
        Assert.Contains("buildConfig", error.Message);
    }
}
