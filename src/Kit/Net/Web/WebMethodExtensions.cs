namespace Quorvel.Core.Net;

public static class WebMethodExtensions
{
    /// <summary>The method as HTTP writes it ("GET", "POST", ...).</summary>
    public static string ToWireName(this WebMethod method) => method switch
    {
        WebMethod.Get => "GET",
        WebMethod.Post => "POST",
        WebMethod.Put => "PUT",
        WebMethod.Delete => "DELETE",
        WebMethod.Patch => "PATCH",
        _ => method.ToString().ToUpperInvariant(),
    };
}
