/*
 * Checks that StringValue answers a number without an enum member with an empty text and one
 * logged message, in call order; the collection keeps tests that share process-wide state from
 * running in parallel.
 */
using Kit.Tests.Core;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Vocabulary;

[Collection(ProcessWideStateCollection.Name)]
public sealed class TrackEnumsUndefinedTests
{
    [Fact]
    public void An_undefined_number_fails_its_check_and_gives_an_empty_text()
    {
        using var log = new PreconditionLog();

        Assert.Equal(string.Empty, TrackEnums.StringValue((Gender)7));
        Assert.Equal(string.Empty, TrackEnums.StringValue((Provider)(-1)));
        Assert.Equal(string.Empty, TrackEnums.StringValue((GoodsSubtype)2));

        Assert.Equal(["gender not defined: 7", "provider not defined: -1", "goods subtype not defined: 2"], log.Messages);
    }
}
