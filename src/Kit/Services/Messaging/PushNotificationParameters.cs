/*
 * Turns a push notification into a request dictionary, on top of what the basic message writes.
 * ToDictionary starts from the base result and adds a section for each option that is set, leaving
 * its content to that option's own ToDictionary. Builder gathers the same values, with the
 * template id fixed at construction, and Build moves them into a new object.
 */
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Messaging;

/// <summary>A push notification: the basic message plus extra data and each store's options.</summary>
public class PushNotificationParameters : BasicNotificationParameters
{
    public IDictionary<string, string>? ExtraData { get; set; }

    public PnOptionsAmazon? AmazonOptions { get; set; }

    public PnOptionsAndroid? AndroidOptions { get; set; }

    public PnOptionsIOS? IOSOptions { get; set; }

    /// <summary>The basic form, then "extra", "android", "ios" and "amazon", each when present.</summary>
    public override Dictionary<string, object?> ToDictionary(Pid? recipient)
    {
        // The sections are added to the dictionary the base returns; a base entry with the same
        // key would be replaced.
        var body = base.ToDictionary(recipient);
        if (ExtraData is not null)
        {
            // Copied because the body needs object values. An empty ExtraData still yields an
            // empty "extra"; only null omits it.
            var extra = new Dictionary<string, object?>(ExtraData.Count);
            foreach (var (key, value) in ExtraData)
            {
                extra[key] = value;
            }

            body["extra"] = extra;
        }

        if (AndroidOptions is not null)
        {
            body["android"] = AndroidOptions.ToDictionary();
        }

        if (IOSOptions is not null)
        {
            body["ios"] = IOSOptions.ToDictionary();
        }

        if (AmazonOptions is not null)
        {
            body["amazon"] = AmazonOptions.ToDictionary();
        }

        return body;
    }

    /// <summary>
    /// Hides the inherited Builder, so this name yields push parameters.
    /// </summary>
    public new class Builder
    {
        public Builder(int templateId)
        {
            TemplateId = templateId;
        }

        public int TemplateId { get; }

        public IDictionary<string, object?>? TemplateParameters { get; set; }

        public IDictionary<string, string>? ExtraData { get; set; }

        public PnOptionsAmazon? AmazonOptions { get; set; }

        public PnOptionsAndroid? AndroidOptions { get; set; }

        public PnOptionsIOS? IOSOptions { get; set; }

        public string? Locale { get; set; }

        /// <summary>
        /// ExtraData and the option objects are passed by reference, so changing them after Build
        /// also changes the built notification.
        /// </summary>
        public PushNotificationParameters Build() => new()
        {
            TemplateId = TemplateId,
            TemplateParameters = TemplateParameters,
            ExtraData = ExtraData,
            AmazonOptions = AmazonOptions,
            AndroidOptions = AndroidOptions,
            IOSOptions = IOSOptions,
            Locale = Locale,
        };
    }
}
