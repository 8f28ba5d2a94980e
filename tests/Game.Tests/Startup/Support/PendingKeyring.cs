using System.Reflection;
using Platform.Security;

namespace Game.Tests.Startup.Support;

/// <summary>
/// The desktop's secret store with a keyring look-up that stays pending until the test answers it. The store's
/// look-up seam is the platform's own (its tests reach it directly); the game's tests reach it by reflection.
/// </summary>
internal sealed class PendingKeyring
{
    private static readonly Assembly PlatformAssembly = typeof(KeyringSecretProtector).Assembly;
    private static readonly Type LookupType = PlatformAssembly.GetType("Platform.Security.KeyringLookup", throwOnError: true)!;
    private static readonly Type StatusType = PlatformAssembly.GetType("Platform.Security.KeyringStatus", throwOnError: true)!;

    private readonly TaskCompletionSource<object> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public PendingKeyring(string folder)
    {
        var lookUpType = typeof(Func<,>).MakeGenericType(typeof(CancellationToken), typeof(Task<>).MakeGenericType(LookupType));
        var lookUp = Delegate.CreateDelegate(lookUpType, this, typeof(PendingKeyring).GetMethod(nameof(LookUp), BindingFlags.NonPublic | BindingFlags.Instance)!
            .MakeGenericMethod(LookupType));
        Protector = (KeyringSecretProtector)Activator.CreateInstance(typeof(KeyringSecretProtector), BindingFlags.NonPublic | BindingFlags.Instance, null,
            [(Func<string>)(() => folder), lookUp, KeyringSecretProtector.DefaultLookupTimeout], null)!;
    }

    public KeyringSecretProtector Protector { get; }

    /// <summary>The look-up ends finding no keyring on this desktop, so the key file serves.</summary>
    public void AnswerNoService() =>
        answer.SetResult(Activator.CreateInstance(LookupType, Enum.Parse(StatusType, "NoService"), null, "no keyring on this desktop")!);

    private async Task<T> LookUp<T>(CancellationToken cancel) => (T)await answer.Task.WaitAsync(cancel);
}
