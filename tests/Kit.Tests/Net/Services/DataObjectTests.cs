/*
 * Tests the static helpers of DataObject for rotating bits and comparing collections, and the
 * message texts of two service exceptions.
 */
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Net.Services;

public class DataObjectTests
{
    /// <summary>
    /// The count is taken modulo 32, so 33 acts as 1 and -1 as 31. Bits pushed out at the top
    /// return at the bottom: 0x80000000 rotated by 1 gives 1.
    /// </summary>
    [Theory]
    [InlineData(1, 33, 2)]
    [InlineData(1, 1, 2)]
    [InlineData(5, 0, 5)]
    [InlineData(unchecked((int)0x80000000), 1, 1)]
    [InlineData(1, -1, unchecked((int)0x80000000))]
    public void Rotate_bits_wraps_modulo_32(int value, int count, int expected)
    {
        Assert.Equal(expected, DataObject.RotateBits(value, count));
    }

    // Iterators and query enumerators cannot reset: each sequence must be walked once.
    private static IEnumerable<int> Iterate(params int[] values)
    {
        foreach (var value in values)
        {
            yield return value;
        }
    }

    [Fact]
    public void Sequences_that_cannot_reset_compare()
    {
        Assert.True(DataObject.SequenceEqual(Iterate(1, 2, 3), Iterate(1, 2, 3)));
        Assert.False(DataObject.SequenceEqual(Iterate(1, 2, 3), Iterate(1, 2, 4)));
        // A shorter first sequence that matches as far as it goes is still unequal.
        Assert.False(DataObject.SequenceEqual(Iterate(1, 2), Iterate(1, 2, 3)));
        Assert.True(DataObject.SequenceEqual(new[] { 1, 2 }.Select(x => x * 2), Iterate(2, 4)));
        // The comparer looks at parity only, so 1 pairs with 3 and 2 with 4.
        Assert.True(DataObject.SequenceEqual(Iterate(1, 2), Iterate(3, 4), (a, b) => a % 2 == b % 2));
        Assert.True(DataObject.SequenceEqual<int>(null, null));
        // Null equals null but not an empty sequence.
        Assert.False(DataObject.SequenceEqual(Iterate(), null));
    }

    [Fact]
    public void Dictionaries_compare_by_keys_and_values()
    {
        var a = new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 };
        Assert.True(DataObject.DictionaryEqual(a, a));
        Assert.True(DataObject.DictionaryEqual(a, new Dictionary<string, int> { ["y"] = 2, ["x"] = 1 }));
        Assert.False(DataObject.DictionaryEqual(a, new Dictionary<string, int> { ["x"] = 1, ["y"] = 3 }));
        // Both have two entries, so comparing counts is not enough; the missing key "y" must be
        // noticed.
        Assert.False(DataObject.DictionaryEqual(a, new Dictionary<string, int> { ["x"] = 1, ["z"] = 2 }));
        Assert.False(DataObject.DictionaryEqual(a, new Dictionary<string, int> { ["x"] = 1 }));
        Assert.False(DataObject.DictionaryEqual(a, null));
    }

    [Fact]
    public void Exceptions_name_what_failed()
    {
        Assert.Equal("Service error: auth - expired", new ServiceException("auth", "expired", null).Message);
        // The constructor takes the message before the code, while the text prints the code first.
        Assert.Equal(
            "Failed to connect to server: NoDns, error code: -1003, message: no host",
            new ConnectException(Quorvel.Core.Net.WebError.NoDns, "no host", -1003).Message);
    }
}
