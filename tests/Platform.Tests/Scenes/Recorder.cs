/*
 * Turns the scene callbacks overridden here into text lines in the static CallLog, so a test can
 * compare their exact order across objects. Tests attach it, drive the host and read the log,
 * which they must reset to drop lines from earlier work.
 */
using Platform.Scenes;

namespace Platform.Tests.Scenes;

/// <summary>Writes every callback it receives to <see cref="CallLog"/> as "name:Callback".</summary>
internal class Recorder : Behaviour
{
    /// <summary>
    /// Objects with one name, such as two clones of a template, give identical lines.
    /// </summary>
    private string Who => Owner.Name;

    protected internal override void OnCreate() => CallLog.Add($"{Who}:Create");
    protected internal override void OnEnable() => CallLog.Add($"{Who}:Enable");
    protected internal override void OnStart() => CallLog.Add($"{Who}:Start");
    protected internal override void OnFrame() => CallLog.Add($"{Who}:Frame");
    protected internal override void OnDisable() => CallLog.Add($"{Who}:Disable");
    protected internal override void OnDestroy() => CallLog.Add($"{Who}:Destroy");
    /// <summary>
    /// The flag prints as "True" or "False", for example "card:Pause(True)".
    /// </summary>
    protected internal override void OnApplicationPause(bool paused) => CallLog.Add($"{Who}:Pause({paused})");
    protected internal override void OnApplicationFocus(bool focused) => CallLog.Add($"{Who}:Focus({focused})");
    protected internal override void OnApplicationQuit() => CallLog.Add($"{Who}:Quit");
}
