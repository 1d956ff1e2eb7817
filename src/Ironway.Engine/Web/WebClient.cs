namespace Ironway.Engine.Web;

/// <summary>Result of a text or picture request.</summary>
public sealed class WebResponse
{
    public bool Ok { get; init; }
    public string Error { get; init; }
    public string Text { get; init; }
    public byte[] Bytes { get; init; }
}

/// <summary>Text and picture requests; answers arrive on the main thread through the callback.</summary>
public interface IWebClient
{
    void GetText(string url, Action<WebResponse> done);
    void GetBytes(string url, Action<WebResponse> done);
}

public sealed class NullWebClient : IWebClient
{
    public void GetText(string url, Action<WebResponse> done) => done(new WebResponse { Ok = false, Error = "offline" });
    public void GetBytes(string url, Action<WebResponse> done) => done(new WebResponse { Ok = false, Error = "offline" });
}
