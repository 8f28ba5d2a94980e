/*
 * Writes the members of the count, count detail, perf, language, friend number, milestone and
 * level records. Each method tests its input first and returns false before its first write if a
 * test fails; otherwise it writes the required members, the device time and the optional members
 * into the caller's writer and returns true. Enum metrics go out as text from
 * TrackEnums.StringValue. Opening and closing the JSON object around these members is left to the
 * caller.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using C = Quorvel.Drak.Services.Track.TrackServiceConstants;

namespace Quorvel.Drak.Services.Track;

public static partial class TrackUtils
{
    /// <summary>
    /// Upper limit for each of the two arrays of WriteCountDetail, not for their sum. Array
    /// positions index C.StringNames and C.NumberNames, so raising it requires both tables to have
    /// that many names.
    /// </summary>
    public const int MaxCountDetailValues = 8;

    public static bool WriteCount(
        IJsonWriter? json, string? counter, long? value = null, Taxonomy? taxonomy = null, string? attribute = null,
        bool? sampleByUser = null, double? sampleRate = null, DateTime? overrideFromTime = null, string? overrideAppId = null)
    {
        if (!JsonGiven(json) || !Preconditions.NotNullOrEmpty(counter, "!string.IsNullOrEmpty(counter)"))
        {
            return false;
        }

        json!.Put(C.Counter, counter);
        // The overrideFromTime argument takes the place that clientDeviceTs has in the other
        // records and ends up in the same member.
        PutClientDeviceTs(json, C.ClientDeviceTs, overrideFromTime);
        // A count without a value still carries the member, as an explicit JSON null, so a reader
        // can tell it from a count of 0. That is why this does not go through PutIfSet.
        if (value.HasValue)
        {
            json.Put(C.Value, value.Value);
        }
        else
        {
            json.PutNull(C.Value);
        }

        PutIfSet(json, C.Attribute, attribute);
        PutIfSet(json, C.SampleByUser, sampleByUser);
        PutIfSet(json, C.SampleRate, sampleRate);
        PutIfSet(json, C.OverrideAppId, overrideAppId);
        WriteTaxonomy(json, taxonomy);
        return true;
    }

    public static bool WriteCountDetail(
        IJsonWriter? json, string?[]? stringValues = null, int[]? numberValues = null, bool? sampleByUser = null,
        double? sampleRate = null, DateTime? clientDeviceTs = null)
    {
        if (!JsonGiven(json))
        {
            return false;
        }

        // Both tests run before the result is read, so two overlong arrays fail both tests in one
        // call. A null array passes; 8 elements pass and 9 do not.
        var checks = default(MultiPreconditions);
        checks.True(stringValues is null || stringValues.Length <= MaxCountDetailValues, "stringValues length should not exceed {0} if set", MaxCountDetailValues);
        checks.True(numberValues is null || numberValues.Length <= MaxCountDetailValues, "numberValues length should not exceed {0} if set", MaxCountDetailValues);
        if (!checks.IsSuccessful)
        {
            return false;
        }

        PutClientDeviceTs(json!, C.ClientDeviceTs, clientDeviceTs);
        PutIfSet(json!, C.SampleByUser, sampleByUser);
        PutIfSet(json!, C.SampleRate, sampleRate);
        // The element's position picks its member name, so the order of the array matters. A null
        // array gives zero rounds. A null element is still put and does not shift the rest: with
        // "a", null, "c" the last one goes under StringNames[2].
        for (var i = 0; i < (stringValues?.Length ?? 0); i++)
        {
            json!.Put(C.StringNames[i], stringValues![i]);
        }

        // Numbers follow the same position rule with their own name table, so both arrays start
        // again at index 0.
        for (var i = 0; i < (numberValues?.Length ?? 0); i++)
        {
            json!.Put(C.NumberNames[i], numberValues![i]);
        }

        return true;
    }

    public static bool WritePerf(
        IJsonWriter? json, PerfMetric metric, int? value = null, Taxonomy? taxonomy = null, bool? sampleByUser = null,
        double? sampleRate = null, DateTime? clientDeviceTs = null)
    {
        if (!JsonGiven(json))
        {
            return false;
        }

        PutClientDeviceTs(json!, C.ClientDeviceTs, clientDeviceTs);
        json!.Put(C.Metric, TrackEnums.StringValue(metric));
        // Unlike WriteCount, which writes null for a missing value, this leaves the choice to
        // PutIfSet.
        PutIfSet(json, C.Value, value);
        PutIfSet(json, C.SampleByUser, sampleByUser);
        PutIfSet(json, C.SampleRate, sampleRate);
        WriteTaxonomy(json, taxonomy);
        return true;
    }

    public static bool WriteLanguage(
        IJsonWriter? json, string? language, int? value1 = null, int? value2 = null, Taxonomy? taxonomy = null,
        bool? isChanged = null, DateTime? clientDeviceTs = null)
    {
        if (!JsonGiven(json) || !Preconditions.NotNullOrEmpty(language, "!string.IsNullOrEmpty(language)"))
        {
            return false;
        }

        json!.Put(C.Language, language);
        PutClientDeviceTs(json, C.ClientDeviceTs, clientDeviceTs);
        PutIfSet(json, C.Value1, value1);
        PutIfSet(json, C.Value2, value2);
        PutIfSet(json, C.IsChanged, isChanged);
        WriteTaxonomy(json, taxonomy);
        return true;
    }

    public static bool WriteNumFriends(
        IJsonWriter? json, NumFriendsMetric metric, int numFriends, string? experimentName = null, DateTime? clientDeviceTs = null)
    {
        if (!JsonGiven(json))
        {
            return false;
        }

        // The metric and the number are not nullable and numFriends has no range test, so 0
        // friends is a valid record.
        json!.Put(C.Metric, TrackEnums.StringValue(metric));
        json.Put(C.NumFriends, numFriends);
        PutClientDeviceTs(json, C.ClientDeviceTs, clientDeviceTs);
        PutIfSet(json, C.ExperimentName, experimentName);
        return true;
    }

    public static bool WriteMilestone(IJsonWriter? json, string? milestone, string? value, DateTime? clientDeviceTs = null)
    {
        // Only the milestone name is required; value goes through the Put helper below without a
        // test, so an empty one does not stop the record.
        if (!JsonGiven(json) || !Preconditions.NotNullOrEmpty(milestone, "!string.IsNullOrEmpty(milestone)"))
        {
            return false;
        }

        json!.Put(C.Milestone, milestone);
        Put(json, C.Value, value);
        PutClientDeviceTs(json, C.ClientDeviceTs, clientDeviceTs);
        return true;
    }

    public static bool WriteLevel(IJsonWriter? json, int level, DateTime? clientDeviceTs = null)
    {
        // The writer is the only thing tested; zero and negative levels are written as given.
        if (!JsonGiven(json))
        {
            return false;
        }

        json!.Put(C.Level, level);
        PutClientDeviceTs(json, C.ClientDeviceTs, clientDeviceTs);
        return true;
    }
}
