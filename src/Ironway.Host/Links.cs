namespace Ironway;

public static class Links
{
    /// <summary>Only absolute http and https addresses are ever opened.</summary>
    public static bool IsWebLink(string url, out Uri uri)
        => Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
