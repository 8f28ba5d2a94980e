namespace Tavrin.Services.Consent;

/// <summary>The experiment reader's answers, as the services below it read them (implemented by <c>EOSManager</c>).</summary>
public interface IExperimentValues
{
    bool IsExperimentEnabled(string name);

    string? GetVariableValueForExperiment(string name, string variable);

    int GetIntVariableValueForExperiment(string name, string variable);

    bool GetBoolVariableValueForExperiment(string name, string variable);
}
