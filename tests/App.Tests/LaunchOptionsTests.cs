/*
 * Runs LaunchOptions.Parse on pairs of arguments and a variable's value, passed through a lookup
 * function, so the process's real environment plays no part.
 */
using Tavrin.App;

namespace App.Tests;

/// <summary>Where the command line and the environment may point the app's service address.</summary>
public sealed class LaunchOptionsTests
{
    [Theory]
    [InlineData(new string[0], null, null)]
    [InlineData(new[] { "--service-url", "http://127.0.0.1:5000/" }, null, "http://127.0.0.1:5000/")]
    [InlineData(new[] { "--service-url=http://127.0.0.1:5001/" }, null, "http://127.0.0.1:5001/")]
    [InlineData(new string[0], "http://127.0.0.1:5002/", "http://127.0.0.1:5002/")]
    [InlineData(new[] { "--service-url", "http://127.0.0.1:5003/" }, "http://127.0.0.1:5002/", "http://127.0.0.1:5003/")]
    [InlineData(new[] { "--service-url" }, null, null)]
    [InlineData(new[] { "--service-url=  " }, "  ", null)]
    [InlineData(new[] { "--other", "x" }, null, null)]
    public void The_option_wins_over_the_variable_and_blank_means_none(string[] args, string? variable, string? expected)
    {
        // Answers only to ServiceUrlVariable; if Parse asked for another name it would get null,
        // and the case with just the variable set would fail.
        var options = LaunchOptions.Parse(args, name => name == LaunchOptions.ServiceUrlVariable ? variable : null);

        Assert.Equal(expected, options.ServiceAddress);
    }
}
