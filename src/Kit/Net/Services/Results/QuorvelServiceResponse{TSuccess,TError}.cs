using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Common;

/// <summary>
/// The maker's standard reply envelope: "http_code", "status_code", and the "data" of a 2xx reply or the
/// "error_data" of any other.
/// </summary>
public class QuorvelServiceResponse<TSuccess, TError>
{
    private QuorvelServiceResponse(int httpCode, int statusCode, Either<TSuccess, TError> result)
    {
        HttpCode = httpCode;
        StatusCode = statusCode;
        Result = result;
    }

    /// <summary>0 when the envelope has none.</summary>
    public int HttpCode { get; }

    /// <summary>0 when the envelope has none.</summary>
    public int StatusCode { get; }

    /// <summary>Left: the parsed "data"; right: the parsed "error_data".</summary>
    public Either<TSuccess, TError> Result { get; }

    /// <summary>
    /// Reads one envelope. The parsers get a reader at their member's value, or none when the member is
    /// missing; a later duplicate member replaces an earlier one. A top-level JSON null gives none;
    /// malformed text throws <see cref="ParseException"/>.
    /// </summary>
    public static QuorvelServiceResponse<TSuccess, TError>? Parse(
        JsonReader reader,
        Func<JsonReader?, TSuccess> parseData,
        Func<JsonReader?, TError> parseErrorData)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(parseData);
        ArgumentNullException.ThrowIfNull(parseErrorData);
        if (!reader.ReadObjectStart())
        {
            return null;
        }

        var httpCode = 0;
        var statusCode = 0;
        JsonReader? data = null;
        JsonReader? errorData = null;
        while (reader.ReadKey() is { } key)
        {
            if (key == "http_code")
            {
                httpCode = reader.ReadInt() ?? 0;
            }
            else if (key == "status_code")
            {
                statusCode = reader.ReadInt() ?? 0;
            }
            else if (key == "data")
            {
                data = new JsonReader(reader);
                reader.IgnoreObject();
            }
            else if (key == "error_data")
            {
                errorData = new JsonReader(reader);
                reader.IgnoreObject();
            }
            else
            {
                reader.IgnoreObject();
            }
        }

        var result = httpCode is >= 200 and <= 299
            ? Either<TSuccess, TError>.Left(parseData(data))
            : Either<TSuccess, TError>.Right(parseErrorData(errorData));
        return new QuorvelServiceResponse<TSuccess, TError>(httpCode, statusCode, result);
    }
}
