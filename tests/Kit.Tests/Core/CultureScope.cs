using System.Globalization;

namespace Kit.Tests.Core;

/// <summary>Runs a test under a culture whose number and date texts differ from the invariant ones.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo previous;
    private readonly CultureInfo previousUi;

    public CultureScope(string name)
    {
        previous = CultureInfo.CurrentCulture;
        previousUi = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = previous;
        CultureInfo.CurrentUICulture = previousUi;
    }
}
