/*
 * Reads a reply from the outside in: Read takes the top object, ReadBatchResult each batch and
 * ReadRecord each record. The Grammar passed down holds what differs between the two endpoints,
 * namely the message texts and whether records are required. Each list level catches a failure and
 * puts its own prefix before the message, so the final text runs from the outermost step to the
 * cause. The result is looked up by batch uuid, then by record index.
 */
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// The replies of "/track/events" and "/track/logBatch", read once into dictionaries by batch uuid and by
/// record index. A reply that breaks the grammar throws <see cref="FormatException"/> with the text of the
/// failure; the wire client turns that into its "Unexpected response." error.
/// </summary>
internal static class TrackReplies
{
    public static EventsReply ReadEvents(string? text) => Read(text, Grammar.Events);

    /// <summary>
    /// Besides its messages, this grammar refuses a batch with code 200 that has no record list;
    /// the events grammar takes it as having no records.
    /// </summary>
    public static EventsReply ReadBatch(string? text) => Read(text, Grammar.Batch);

    private static EventsReply Read(string? text, Grammar grammar)
    {
        // Null, unreadable text and JSON that is not an object, such as an array, all end in this
        // one message.
        if (ReadJson(text) is not Dictionary<string, object?> top)
        {
            throw new FormatException(grammar.TopNull);
        }

        // Read outside the try below, so a missing count fails without the batchResults prefix.
        var total = CollectionsUtil.GetIntOrThrow(top, "batches");
        var batches = new Dictionary<string, BatchReply>(StringComparer.Ordinal);
        // A missing list gives a reply without batches, not a failure; a later lookup by uuid then
        // returns null.
        foreach (var entry in CollectionsUtil.GetList<Dictionary<string, object?>>(top, "batchResults") ?? [])
        {
            try
            {
                var batch = ReadBatchResult(entry, grammar);
                // A repeated uuid is refused because a lookup by uuid could not tell the two
                // results apart.
                if (!batches.TryAdd(batch.BatchUuid, batch))
                {
                    throw new FormatException("batchUuid repeats: " + batch.BatchUuid);
                }
            }
            catch (Exception e)
            {
                // Also catches the repeat thrown just above, which then reads "... Parsing
                // 'batchResults[]' key failed. batchUuid repeats: x". One bad batch fails the
                // whole reply.
                throw new FormatException(grammar.BatchResultsFailed + e.Message, e);
            }
        }

        return new EventsReply(total, batches);
    }

    // A broken escape reads as no reply at all, as any text the dictionary reader cannot read.
    private static object? ReadJson(string? text)
    {
        try
        {
            return Json.Deserialize(text);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static BatchReply ReadBatchResult(Dictionary<string, object?>? entry, Grammar grammar)
    {
        if (entry is null)
        {
            throw new FormatException(grammar.BatchNull);
        }

        // The uuid is the one required member. A missing httpCode reads as 0, which IsBatchFailure
        // does not count as a failure but IsCallBatchFailure does.
        var uuid = CollectionsUtil.GetStringOrThrow(entry, "batchUuid");
        var httpCode = CollectionsUtil.GetInt(entry, "httpCode", 0);
        var errorCode = CollectionsUtil.GetInt(entry, "errorCode", 0);
        var errorMsg = CollectionsUtil.GetString(entry, "errorMsg", string.Empty) ?? string.Empty;
        var records = new Dictionary<int, RecordReply>();
        // With any other code the records are left unread and the dictionary stays empty, not
        // null, so lookups still work.
        if (httpCode == 200)
        {
            var list = CollectionsUtil.GetList<Dictionary<string, object?>>(entry, "records");
            // Concerns a null list; an empty list passes under both grammars.
            if (list is null && grammar.RecordsRequired)
            {
                throw new FormatException("a batch with httpCode 200 carries no records");
            }

            foreach (var recordEntry in list ?? [])
            {
                try
                {
                    var record = ReadRecord(recordEntry, grammar);
                    // The index is the lookup key within a batch, so it may occur once per batch;
                    // other batches may use it again.
                    if (!records.TryAdd(record.Index, record))
                    {
                        throw new FormatException("index repeats: " + record.Index);
                    }
                }
                catch (Exception e)
                {
                    // Read wraps this exception again, so a record failure carries the records
                    // prefix behind the batchResults prefix.
                    throw new FormatException(grammar.RecordsFailed + e.Message, e);
                }
            }
        }

        return new BatchReply(uuid, httpCode, errorCode, errorMsg, records);
    }

    private static RecordReply ReadRecord(Dictionary<string, object?>? entry, Grammar grammar)
    {
        if (entry is null)
        {
            throw new FormatException(grammar.RecordNull);
        }

        // Without an index the record could not be matched to a call, so it is required. A missing
        // httpCode reads as 0, which is below 400 and so no failure.
        return new RecordReply(
            CollectionsUtil.GetIntOrThrow(entry, "index"),
            CollectionsUtil.GetString(entry, "yelmtrackEvent", string.Empty) ?? string.Empty,
            CollectionsUtil.GetInt(entry, "httpCode", 0),
            CollectionsUtil.GetInt(entry, "errorCode", 0),
            CollectionsUtil.GetString(entry, "errorMsg", string.Empty) ?? string.Empty);
    }

    /// <summary>The reply: the batch count the server names and the batch results by uuid.</summary>
    public sealed record EventsReply(int TotalBatches, Dictionary<string, BatchReply> BatchResults)
    {
        /// <summary>
        /// The null test comes first because TryGetValue throws on a null key.
        /// </summary>
        public BatchReply? BatchResponseByBUuid(string? batchUuid) =>
            batchUuid is not null && BatchResults.TryGetValue(batchUuid, out var batch) ? batch : null;
    }

    /// <summary>One batch's result; its records are read only when its code is exactly 200.</summary>
    public sealed record BatchReply(string BatchUuid, int HttpCode, int ErrorCode, string ErrorMsg, Dictionary<int, RecordReply> Records)
    {
        /// <summary>The events endpoint's rule: a code of 400 or more.</summary>
        public bool IsBatchFailure() => HttpCode >= 400;

        /// <summary>The batch endpoint's rule: any code but 200.</summary>
        public bool IsCallBatchFailure() => HttpCode != 200;

        /// <summary>
        /// Null means the server named no record for this index; what that means is left to the
        /// caller.
        /// </summary>
        public RecordReply? RecordResponseByIndex(int index) => Records.TryGetValue(index, out var record) ? record : null;
    }

    public sealed record RecordReply(int Index, string YelmTrackEvent, int HttpCode, int ErrorCode, string ErrorMsg)
    {
        /// <summary>
        /// 400 is a failure and 399 is not, the same limit as IsBatchFailure.
        /// </summary>
        public bool IsRecordFullFailure() => HttpCode >= 400;
    }

    /// <summary>
    /// Two fixed instances cover both endpoints, so a change to the reading steps applies to both.
    /// </summary>
    private sealed record Grammar(string TopNull, string BatchResultsFailed, string BatchNull, string RecordsFailed, string RecordNull, bool RecordsRequired)
    {
        /// <summary>
        /// The texts are positional and all strings, so swapped ones still compile; the order is
        /// top, batch list, batch, record list, record.
        /// </summary>
        public static readonly Grammar Events = new(
            "Unable to parse logEvents response json. Null content",
            "Unable to parse logEvents response json. Parsing 'batchResults[]' key failed. ",
            "Unable to parse logBatch/logEvents batch response json. Null content",
            "Unable to parse logEvents batch response json. Parsing 'records[]' key failed. ",
            "Unable to parse logEvents batch record response json. Null content",
            false);

        /// <summary>
        /// The closing true makes a record list compulsory for code 200.
        /// </summary>
        public static readonly Grammar Batch = new(
            "Unable to parse logBatch response json. Null content",
            "Unable to parse logBatch response json. Parsing 'batchResults[]' key failed. ",
            "Unable to parse logBatch batch response json. Null content",
            "Unable to parse logBatch batch response json. Parsing 'records[]' key failed. ",
            "Unable to parse logBatch batch record response json. Null content",
            true);
    }
}
