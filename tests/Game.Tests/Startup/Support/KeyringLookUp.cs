using System.Reflection;
using Platform.Security;

namespace Game.Tests.Startup.Support;

/// <summary>
/// The platform's keyring store over a look-up the test answers: the key once the given task gives it. Its
/// constructor and the look-up's types are the platform's own (the game sees none of them), so they are reached
/// by reflection here.
/// </summary>
internal static class KeyringLookUp
{
    private static readonly Assembly Platform = typeof(KeyringSecretProtector).Assembly;
    private static readonly Type Lookup = Platform.GetType("Platform.Security.KeyringLookup", throwOnError: true)!;
    private static readonly Type Status = Platform.GetType("Platform.Security.KeyringStatus", throwOnError: true)!;

    public static KeyringSecretProtector Store(Func<string> dataFolder, Task<byte[]> key, TimeSpan lookupTimeout)
    {
        var lookUp = typeof(KeyringLookUp).GetMethod(nameof(Answering), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(Lookup)
            .Invoke(null, [key, (Func<byte[], object>)Found])!;
        var constructor = typeof(KeyringSecretProtector).GetConstructors(BindingFlags.NonPublic | BindingFlags.Instance).Single();
        return (KeyringSecretProtector)constructor.Invoke([dataFolder, lookUp, lookupTimeout]);
    }

    private static object Found(byte[] key) => Activator.CreateInstance(Lookup, Enum.Parse(Status, "Found"), key, "the test's key")!;

    private static Func<CancellationToken, Task<T>> Answering<T>(Task<byte[]> key, Func<byte[], object> found) =>
        async cancel => (T)found(await key.WaitAsync(cancel).ConfigureAwait(false));
}
