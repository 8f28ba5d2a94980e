/*
 * Points a game scene's existing experiment reader at a scripted client and a fixed player, then
 * broadcasts a login and steps one frame to apply the answer.
 */
using Game.Tests.Play;
using Tavrin.Operations;
using Tavrin.Utilities;

namespace Game.Tests.Operations.Support;

/// <summary>Gives a game scene's experiment reader a scripted answer, announced as after a login.</summary>
internal static class RemoteAnswer
{
    public static ScriptedEosService Announce(BoardRig board, ScriptedEosService eos, string playerId = "4242")
    {
        var reader = EOSManager.MainManager ?? throw new InvalidOperationException("The scene has no experiment reader.");
        // Both sources are replaced before the broadcast, because the login message is what makes
        // the reader ask. They stay replaced, so later logins use the same script.
        reader.EosService = () => eos;
        reader.PlayerId = () => playerId;
        MostrelMessenger.Broadcast(MostrelMessengerEvents.LoginCompleted);
        board.Host.Step();
        return eos;
    }

    /// <summary>The terms experiment announcing optional versions.</summary>
    public static ScriptedEosService OptionalTerms(int tos, int pp) =>
        new ScriptedEosService().Assign(EOSExperiments.TosPp, EOSVariants.Variant1,
            ("mandatory", "False"), ("tos_version", tos.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("pp_version", pp.ToString(System.Globalization.CultureInfo.InvariantCulture)));
}
