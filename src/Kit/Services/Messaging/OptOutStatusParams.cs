namespace Quorvel.Drak.Services.Messaging;

/// <summary>The opt-out request body: one entry per app, and the global opt-in when the player opts in.</summary>
public class OptOutStatusParams
{
    public OptOutStatusParams(IList<OptOutStatus>? apps)
    {
        Apps = apps ?? [];
    }

    public IList<OptOutStatus> Apps { get; }

    /// <summary>The list of app entries as the service reads them.</summary>
    public static List<object?> ToAppsList(IList<OptOutStatus>? list)
    {
        var apps = new List<object?>();
        foreach (var status in list ?? [])
        {
            if (status is not null)
            {
                apps.Add(new Dictionary<string, object?> { ["app_id"] = status.AppId, ["opt_out"] = status.OptOut });
            }
        }

        return apps;
    }

    /// <summary>{"apps": [...]} and, when the player opts in (<paramref name="optOut"/> false), "global": {"opt_out": 0} after it.</summary>
    public Dictionary<string, object?> ToDictionary(bool optOut)
    {
        var body = new Dictionary<string, object?> { ["apps"] = ToAppsList(Apps) };
        if (!optOut)
        {
            body["global"] = new Dictionary<string, object?> { ["opt_out"] = 0 };
        }

        return body;
    }
}
