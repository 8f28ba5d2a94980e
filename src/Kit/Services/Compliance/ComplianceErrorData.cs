/*
 * Carries one compliance failure as a value that is read from JSON, written back to JSON and
 * compared by content. Parse fills a record through the private setters and hands it over only
 * once the object has been read to its end; no code here changes it afterwards, so its hash code
 * stays stable. Reading and writing share the table in ComplianceServiceUtils.ErrorCategories, the
 * one looking up by text and the other by category.
 */
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Compliance;

/// <summary>A compliance failure: the service's "error_data", or one of the client's own (4998 refused, 4999 unreadable).</summary>
public sealed class ComplianceErrorData : IEquatable<ComplianceErrorData>
{
    public ComplianceErrorData()
    {
    }

    public ComplianceErrorData(int code, ComplianceServiceErrorCategory category, string? message, string? details)
    {
        Code = code;
        Category = category;
        Message = message;
        Details = details;
    }

    public int Code { get; private set; }

    public ComplianceServiceErrorCategory Category { get; private set; }

    public string? Message { get; private set; }

    public string? Details { get; private set; }

    /// <summary>A JSON null gives none; a category outside the table reads as <see cref="ComplianceServiceErrorCategory.Unknown"/>.</summary>
    public static ComplianceErrorData? Parse(JsonReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (!reader.ReadObjectStart())
        {
            return null;
        }

        var record = new ComplianceErrorData();
        // Keys may come in any order. An absent one leaves its default (code 0, category Unknown,
        // null texts), and a repeated one overwrites the earlier value.
        while (reader.ReadKey() is { } key)
        {
            if (key == "code")
            {
                record.Code = reader.ReadInt() ?? 0;
            }
            else if (key == "category")
            {
                var text = reader.ReadString()?.ToString();
                record.Category = text is not null && ComplianceServiceUtils.ErrorCategories.TryGetValue(text, out var category)
                    ? category
                    : ComplianceServiceErrorCategory.Unknown;
            }
            else if (key == "message")
            {
                record.Message = reader.ReadString()?.ToString();
            }
            else if (key == "details")
            {
                record.Details = reader.ReadString()?.ToString();
            }
            else
            {
                // The value of an unrecognised key must be skipped, or the next ReadKey would meet
                // a value where it expects a key.
                reader.IgnoreObject();
            }
        }

        return record;
    }

    public static ComplianceErrorData? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Parse(new JsonReader(text));
    }

    public JsonFragment ToJson(bool prettyPrint = false)
    {
        var json = new JsonFragment(prettyPrint);
        json.ObjectBegin();
        json.Put("code", Code);
        // Searches the table backwards, from category to text. Only PlayerDeleted has an entry, so
        // for Unknown or Precondition the "category" key is left out, and Parse reads such output
        // back as Unknown.
        foreach (var (text, category) in ComplianceServiceUtils.ErrorCategories)
        {
            if (category == Category)
            {
                json.Put("category", text);
                break;
            }
        }

        json.Put("message", Message);
        json.Put("details", Details);
        json.ObjectEnd();
        return json;
    }

    public override string ToString() => ToJson().ToString();

    public bool Equals(ComplianceErrorData? other) =>
        other is not null
        && Code == other.Code
        && Category == other.Category
        && string.Equals(Message, other.Message, StringComparison.Ordinal)
        && string.Equals(Details, other.Details, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is ComplianceErrorData other && Equals(other);

    public override int GetHashCode()
    {
        unchecked
        {
            // Ordinal hashes match the ordinal comparison in Equals, so equal records hash alike;
            // the multiplications may wrap.
            var hash = (Code * 397) ^ (int)Category;
            hash = (hash * 397) ^ (Message is null ? 0 : StringComparer.Ordinal.GetHashCode(Message));
            return (hash * 397) ^ (Details is null ? 0 : StringComparer.Ordinal.GetHashCode(Details));
        }
    }
}
