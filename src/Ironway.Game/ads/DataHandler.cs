using System.Globalization;
using System.Xml;
using Ironway.Game.Platform;

namespace Ironway.Game.Ads;

/// <summary>
/// The configuration document's download: the location lookup, the document's request and parse,
/// and the location rule that lets a document switch itself off in the listed country. Made and
/// owned by the <see cref="XMLReader"/>. Requests go through the platform's web client and answer
/// on the main thread; every failed request is one log line naming the location and the reason.
/// </summary>
public sealed class DataHandler
{
    /// <summary>The country the location rule looks for in the lookup's answer (exact, case-sensitive).</summary>
    public const string ListedCountry = "India";
    /// <summary>Time limits: the lookup and the document together stay inside the start scene's 3 s fallback.</summary>
    public static readonly TimeSpan LocationTimeout = TimeSpan.FromSeconds(1), DocumentTimeout = TimeSpan.FromSeconds(1.5);
    /// <summary>Largest answer read for the lookup and for the document.</summary>
    public const long MaxTextBytes = 1 << 20;

    /// <summary>The document's folder (ending with "/"), extended to the document's full location when the download starts.</summary>
    public string xmlUrl;
    /// <summary>The location lookup's address; empty for no lookup.</summary>
    public string geoUrl = "";
    public string packageIdentifier = "";
    /// <summary>The last request made (its location).</summary>
    public string xmlData;
    public XmlElement MyNode;
    public XmlDocument FinalXmlDoc;
    public bool IsDone;
    public bool IPIN;
    public int IPCheck;
    public bool IsShowDebugs;
    /// <summary>Why the last load gave no document (null when it gave one).</summary>
    public string FailureReason;

    private readonly IWebClient _web;
    private readonly XMLReader _reader;

    public DataHandler(IWebClient web, XMLReader reader)
    {
        _web = web;
        _reader = reader;
    }

    /// <summary>The lookup, then the document; <paramref name="done"/> gets the document, or null.</summary>
    public void LoadData(Action<XmlDocument> done)
    {
        FailureReason = null;
        GetLocation(() => DownloadTestXml(() => done(FinalXmlDoc)));
    }

    /// <summary>Looks the device's country up; a failed or skipped lookup leaves it outside the listed country.</summary>
    public void GetLocation(Action then)
    {
        if (string.IsNullOrEmpty(geoUrl)) { Debug("location: no lookup service"); then(); return; }
        Request(geoUrl, LocationTimeout, answer =>
        {
            try
            {
                if (!answer.Ok)
                {
                    IsDone = false;
                    _reader.Failed("location", geoUrl, answer.Error);
                }
                else
                {
                    IPIN = System.Text.Encoding.UTF8.GetString(answer.Body).Contains(ListedCountry, StringComparison.Ordinal);
                    _reader.Report("location: " + (IPIN ? "in the listed country" : "outside the listed country"));
                }
            }
            catch (Exception e) { _reader.Failed("location", geoUrl, e.GetType().Name); }
            then();
        });
    }

    /// <summary>Fetches and parses the document, then applies the location rule (<see cref="CheckIP"/>).</summary>
    public void DownloadTestXml(Action then)
    {
        string url = xmlUrl + packageIdentifier + ".xml";
        Request(url, DocumentTimeout, answer =>
        {
            if (!answer.Ok)
            {
                IsDone = false;
                FinalXmlDoc = null;
                FailureReason = answer.Error;
                _reader.Failed("document", url, answer.Error);
                then();
                return;
            }
            IsDone = true;
            string parseError = null;
            try { FinalXmlDoc = Parse(answer.Body); }
            catch (XmlException e) { FinalXmlDoc = null; parseError = "not XML (" + FirstLine(e.Message) + ")"; }
            string ruleError = CheckIP();
            string why = parseError ?? ruleError;
            if (why != null)
            {
                FinalXmlDoc = null;
                FailureReason = why;
                _reader.Failed("document", url, why);
            }
            else if (FinalXmlDoc == null)
            {
                FailureReason = "ignored in the listed country";
                _reader.Report("document ignored: the device is in the listed country");
            }
            then();
        });
    }

    /// <summary>
    /// The location rule: a document whose <c>IP</c> element has "On" = 1 is dropped when the device
    /// is in the listed country. Returns why the document cannot be used (no <c>GameData</c> root, an
    /// <c>IP</c> without a whole number), null when it can.
    /// </summary>
    public string CheckIP()
    {
        MyNode = FinalXmlDoc?.DocumentElement;
        if (FinalXmlDoc == null) return null;
        if (MyNode == null || MyNode.Name != XMLReader.Root) return "no GameData";
        if (MyNode[XMLReader.IpElement] is { } ip)
        {
            if (!int.TryParse(ip.GetAttribute("On"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out IPCheck) || !ip.HasAttribute("On"))
                return "IP has no whole number \"On\"";
        }
        if (IPCheck == 1 && IPIN) FinalXmlDoc = null;
        return null;
    }

    /// <summary>
    /// Parses outside text as XML with no document type processing and no resolver: no entity is
    /// expanded and nothing is fetched from elsewhere.
    /// </summary>
    public static XmlDocument Parse(byte[] body)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersFromEntities = 0,
            MaxCharactersInDocument = MaxTextBytes * 2,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        var doc = new XmlDocument { XmlResolver = null };
        using var reader = XmlReader.Create(new MemoryStream(body, writable: false), settings);
        doc.Load(reader);
        return doc;
    }

    private void Request(string url, TimeSpan timeout, Action<WebResponse> done)
    {
        xmlData = url;
        _reader.BeginWait();
        bool answered = false;
        try
        {
            _web.Get(new WebRequest(url, timeout, MaxTextBytes), r =>
            {
                if (answered) return;
                answered = true;
                _reader.EndWait();
                done(r);
            });
        }
        catch (Exception e)
        {
            if (answered) return;
            answered = true;
            _reader.EndWait();
            done(WebResponse.Failed("failed: " + e.GetType().Name));
        }
    }

    private void Debug(string line) { if (IsShowDebugs) _reader.Log(line); }

    private static string FirstLine(string s)
    {
        int n = s.IndexOf('\n');
        return (n < 0 ? s : s[..n]).Trim();
    }
}
