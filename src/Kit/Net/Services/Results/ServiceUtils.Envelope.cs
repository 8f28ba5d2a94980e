using Quorvel.Core.JsonUtil;
using Quorvel.Core.Tasks;

namespace Quorvel.Drak.Services.Common;

public static partial class ServiceUtils
{
    /// <summary>
    /// The reply envelope of a result's response text; none without a response, and none for a reply that
    /// cannot be read (not JSON, a text where a number belongs, a parser that gives up): a damaged reply
    /// must not throw into the caller's continuation.
    /// </summary>
    public static QuorvelServiceResponse<TSuccess, TError>? ParseZsr<T, TSuccess, TError>(
        ServiceClientResult<T>? result, Func<JsonReader?, TSuccess> parseData, Func<JsonReader?, TError> parseErrorData)
    {
        ArgumentNullException.ThrowIfNull(parseData);
        ArgumentNullException.ThrowIfNull(parseErrorData);
        var text = result?.Response?.Text;
        if (text is null)
        {
            return null;
        }

        try
        {
            return QuorvelServiceResponse<TSuccess, TError>.Parse(new JsonReader(text), parseData, parseErrorData);
        }
        catch (Exception)
        {
            return null;
        }
    }

    public static Task<QuorvelServiceResponse<TSuccess, TError>?> ParseZsr<T, TSuccess, TError>(
        Task<ServiceClientResult<T>> task, Func<JsonReader?, TSuccess> parseData, Func<JsonReader?, TError> parseErrorData)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(parseData);
        ArgumentNullException.ThrowIfNull(parseErrorData);
        return task.CallbackOrForwardErrors(finished => ParseZsr(finished.Result, parseData, parseErrorData));
    }

    /// <summary>A list read with <paramref name="parser"/>, read-only; a JSON null stays none.</summary>
    public static IReadOnlyList<T>? ParseReadOnlyCollection<T>(JsonReader reader, Func<JsonReader, T> parser) =>
        JsonReaderUtils.ParseList(reader, parser)?.AsReadOnly();

    /// <summary>A dictionary read with <paramref name="parser"/>, read-only; a JSON null stays none.</summary>
    public static IReadOnlyDictionary<string, T>? ParseReadOnlyDictionary<T>(JsonReader reader, Func<JsonReader, T> parser) =>
        JsonReaderUtils.ParseDictionary(reader, parser)?.AsReadOnly();
}
