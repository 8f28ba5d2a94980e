namespace Platform.Tests.Security;

/// <summary>A test that needs a real Secret Service; skipped, with the reason shown, on a machine without one.</summary>
internal sealed class KeyringFactAttribute : FactAttribute
{
    public KeyringFactAttribute()
    {
        if (PrivateKeyring.Missing is { } missing)
        {
            Skip = missing;
        }
    }
}
