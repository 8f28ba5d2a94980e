namespace Platform.Web;

/// <summary>Hands a checked web address to the desktop's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Whether the browser was asked to open it.</summary>
    bool Open(Uri url);
}
