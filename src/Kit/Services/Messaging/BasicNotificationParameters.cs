using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Messaging;

/// <summary>A templated message: the service's template and what fills it.</summary>
public class BasicNotificationParameters
{
    public int TemplateId { get; set; }

    public IDictionary<string, object?>? TemplateParameters { get; set; }

    public string? Locale { get; set; }

    /// <summary>
    /// {"template_id"}, then "params" and "locale" when set, then "yelmid" (the recipient's player id as a JSON
    /// string) when a recipient is given: the batch form names its recipient, the single form has it in the path.
    /// </summary>
    public virtual Dictionary<string, object?> ToDictionary(Pid? recipient)
    {
        var body = new Dictionary<string, object?> { ["template_id"] = TemplateId };
        if (TemplateParameters is not null)
        {
            body["params"] = TemplateParameters;
        }

        if (Locale is not null)
        {
            body["locale"] = Locale;
        }

        if (recipient is { } pid)
        {
            body["yelmid"] = pid.ToString();
        }

        return body;
    }

    public class Builder
    {
        public Builder(int templateId)
        {
            TemplateId = templateId;
        }

        public int TemplateId { get; }

        public IDictionary<string, object?>? TemplateParameters { get; set; }

        public string? Locale { get; set; }

        public BasicNotificationParameters Build() => new()
        {
            TemplateId = TemplateId,
            TemplateParameters = TemplateParameters,
            Locale = Locale,
        };
    }
}
