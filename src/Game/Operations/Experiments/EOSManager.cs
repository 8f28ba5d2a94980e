using System.Collections;
using System.Globalization;
using System.Text.Json;
using Platform.Scenes;
using Platform.Storage;
using Quorvel.Drak.Services.EOS;
using Tavrin.AgeGate;
using Tavrin.Build;
using Tavrin.Operations.Analytics;
using Tavrin.Services.Consent;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;
using Vantrel.Core.Packages;

namespace Tavrin.Operations;

/// <summary>
/// The game's remote configuration, on the object tagged "MainOperations". After every completed login and
/// every return from the background it asks the experiment service for the game's experiments, keeps the answer,
/// stores the CCPA status and the age gate's configuration, and announces "ExperimentsAvailable", upon which the
/// forced update, the terms, the tracking prompts and the cross-promotion read their values. A failed request
/// is counted and changes nothing; the age gate then goes on from its stored copy.
/// </summary>
public sealed class EOSManager : Behaviour, IExperimentValues
{
    public const string SceneTag = "MainOperations";
    public const string AppVersionAttribute = "request.client.appversion";
    public const string EnabledVariable = "enabled";

    private static readonly SceneTagCache<EOSManager> MainManagerCache = new(SceneTag);
    private static readonly SceneTagCache<IAgeGatePrompt> AgeGatePromptCache = new(SceneTag);

    private IReadOnlyDictionary<string, EOSAssignmentResult>? assignments;
    private bool listening;

    public EOSManager()
    {
        AgeGateExperiment = new AgeGateExperiment();
    }

    public static EOSManager? MainManager => MainManagerCache.Get();

    public CCPAHelper CCPAHelper { get; private set; } = null!;

    public IAgeGateExperiment AgeGateExperiment { get; set; }

    /// <summary>The experiment client; the kit's unless a test gives its own.</summary>
    public Func<EOSServiceBase?> EosService { get; set; } = static () => PackageProvider.Instance.EosService;

    /// <summary>The signed-in player's id in decimal, "0" before any sign-in.</summary>
    public Func<string> PlayerId { get; set; } = static () => PackageProvider.Instance.PlayerId;

    /// <summary>Switches install attribution on once no age check stands in its way.</summary>
    public Action EnableAttribution { get; set; } = static () => PackageProvider.Instance.UserAcquisitionService.EnableTracker();

    protected override void OnCreate()
    {
        CCPAHelper = new CCPAHelper(StoredPreferences.Current);
        MostrelMessenger.AddListener(MostrelMessengerEvents.LoginCompleted, OnLoginCompleted);
        listening = true;
        // The age gate must hold from the first frame, before any login and without a connection: it starts
        // from the configuration the last answer left stored.
        InitializeAgeGateFromStoredCopy();
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        listening = false;
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.LoginCompleted, OnLoginCompleted);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) OnLoginCompleted();
    }

    public bool IsExperimentsAvailable() => assignments is not null;

    public EOSAssignmentResult? GetAssignment(string name) =>
        assignments is not null && assignments.TryGetValue(name, out var assignment) ? assignment : null;

    public string? GetVariantForExperiment(string name) => Assigned(name)?.Variant;

    /// <summary>Off for "holdout" and "control"; else the variable "enabled" when there is one; else on. A missing or failed assignment is off.</summary>
    public bool IsExperimentEnabled(string name)
    {
        if (Assigned(name) is not { Variant: { } variant } assignment) return false;
        if (variant is EOSVariants.Holdout or EOSVariants.Control) return false;
        if (assignment.Variables is not { } variables || !variables.TryGetValue(EnabledVariable, out var enabled)) return true;
        return bool.TryParse(enabled, out var on) && on;
    }

    public bool HasVariableValueForExperiment(string name, string variable) => Assigned(name)?.Variables?.ContainsKey(variable) == true;

    public string? GetVariableValueForExperiment(string name, string variable) =>
        Assigned(name)?.Variables is { } variables && variables.TryGetValue(variable, out var value) ? value : null;

    public IDictionary<string, string>? GetVariablesForExperiment(string name) => Assigned(name)?.Variables;

    public int GetIntVariableValueForExperiment(string name, string variable) =>
        int.TryParse(GetVariableValueForExperiment(name, variable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    public float GetFloatVariableValueForExperiment(string name, string variable) =>
        float.TryParse(GetVariableValueForExperiment(name, variable), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0f;

    public bool GetBoolVariableValueForExperiment(string name, string variable) =>
        bool.TryParse(GetVariableValueForExperiment(name, variable), out var value) && value;

    /// <summary>Asks for the experiments; nothing before the player has an account.</summary>
    public void OnLoginCompleted()
    {
        var playerIdText = PlayerId();
        if (playerIdText == AppSettings.NoPlayerId) return;
        if (Service() is not { } service) return;
        var attributes = new Dictionary<string, string> { [AppVersionAttribute] = BuildInfo.Version ?? string.Empty };
        if (AgeGateExperiment.Attributes is { } birthDates)
            foreach (var (key, value) in birthDates) attributes[key] = value;
        var playerId = long.TryParse(playerIdText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
        // The build type the scene's container was made for, as the app id it sends.
        var environment = PackageProvider.OptionsFor(Scene.Current).IsProductionBuild ? EOSEnvironment.Production : EOSEnvironment.Development;
        Task<AssignmentsResult> request;
        try
        {
            request = service.Assignments(EOSExperiments.Requested, attributes, null, environment, false, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            request = Task.FromException<AssignmentsResult>(e);
        }

        // The answer is applied on the engine thread, at the frame it is seen, wherever the task completes.
        StartRoutine(Apply(request, playerId));
    }

    // A container without the experiment client (some tests build one) asks for nothing.
    private EOSServiceBase? Service()
    {
        try
        {
            return EosService();
        }
        catch (InvalidOperationException e)
        {
            Logger.Warn("No experiment client: " + e.Message);
            return null;
        }
    }

    private IEnumerator Apply(Task<AssignmentsResult> request, long playerId)
    {
        yield return request;
        var result = request.IsCompletedSuccessfully ? request.Result : null;
        if (result is { IsSuccessful: true, Assignments: { } answered })
        {
            assignments = answered;
            CCPAHelper.Save(GetVariantForExperiment(EOSExperiments.CCPAOptStatus));
            ApplyAgeGate(GetAssignment(EOSExperiments.RegionalAgeGateExperimentName), playerId);
            MostrelMessenger.Broadcast(MostrelMessengerEvents.ExperimentsAvailable);
        }
        else
        {
            YelmTrackEvents.SendEOSOperationDidFail(result?.ErrorInfo?.Error ?? EOSServiceError.Unknown);
            var (variables, variant) = StoredCopy();
            AgeGateExperiment.Update(variables, variant, playerId);
        }

        AgeGatePromptCache.Get()?.ShowAgeGateSelectPopupIfNeeded();
        if (!AgeGateExperiment.WithholdsAttribution) EnableAttribution();
    }

    // Only an answer without the experiment clears the stored copy. A failed assignment or variables that are not
    // a usable configuration leave the last good copy in charge: a damaged or incomplete answer must not unlock a
    // locked player.
    private void ApplyAgeGate(EOSAssignmentResult? ageGate, long playerId)
    {
        var store = StoredPreferences.Current;
        string variables;
        string variant;
        if (ageGate is null)
        {
            (variables, variant) = (string.Empty, string.Empty);
        }
        else if (ageGate is { IsSuccessful: true, Variables: { } map } && Readable(map, out var json))
        {
            (variables, variant) = (json, ageGate.Variant ?? string.Empty);
        }
        else
        {
            Logger.Warn("[EOSManager] The age gate's answer is unusable; its stored configuration stays");
            var (storedVariables, storedVariant) = StoredCopy();
            AgeGateExperiment.Update(storedVariables, storedVariant, playerId);
            return;
        }

        store.SetString(MostrelPreferencesKeys.AgeGateExperiment, variables);
        store.SetString(MostrelPreferencesKeys.AgeGateExperimentEOSVariant, variant);
        store.Save();
        AgeGateExperiment.Update(variables, variant, playerId);
    }

    private static bool Readable(IDictionary<string, string> variables, out string json)
    {
        json = JsonSerializer.Serialize(variables, ExperimentJsonContext.Default.IDictionaryStringString);
        try
        {
            AgeGateData.ParseUsable(json);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Logger.Error("[AgeGateExperiment] Error while parsing " + e.Message);
            return false;
        }
    }

    private void InitializeAgeGateFromStoredCopy()
    {
        if (AgeGateExperiment.IsInitialized) return;
        var (variables, variant) = StoredCopy();
        if (variables is null) return;
        var playerId = long.TryParse(PlayerId(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
        AgeGateExperiment.Update(variables, variant, playerId);
    }

    private static (string? Variables, string? Variant) StoredCopy()
    {
        var store = StoredPreferences.Current;
        var variables = store.HasKey(MostrelPreferencesKeys.AgeGateExperiment) ? store.GetString(MostrelPreferencesKeys.AgeGateExperiment, string.Empty) : null;
        var variant = store.HasKey(MostrelPreferencesKeys.AgeGateExperimentEOSVariant) ? store.GetString(MostrelPreferencesKeys.AgeGateExperimentEOSVariant, string.Empty) : null;
        return (string.IsNullOrEmpty(variables) ? null : variables, variant);
    }

    // Successful assignments only: a failed one reads as absent.
    private EOSAssignmentResult? Assigned(string name) => GetAssignment(name) is { IsSuccessful: true } assignment ? assignment : null;
}
