using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Game.Core;
using Ironway.Game.Platform;

namespace Ironway.Game.Ads;

public partial class XMLReader
{
    /// <summary>Time limit and size cap of one more-games picture.</summary>
    public static readonly TimeSpan PictureTimeout = TimeSpan.FromSeconds(5);
    public const long MaxPictureBytes = 4 << 20;

    /// <summary>
    /// The more-games picture chain: the picture at <paramref name="Index"/> (taken from an earlier
    /// slot with the same link, else fetched and decoded away from the frame), then the next one
    /// while there are target links. A picture that cannot be had leaves its slot empty with one log
    /// line, and the chain goes on.
    /// </summary>
    public IEnumerator<object> DownloadImg(string url, int Index)
    {
        var ads = AdManager.instance;
        var c = ads?.M_Ad_Configs;
        if (c == null) yield break;
        var slots = ads.MgImgList;
        int found = IsFoundMGLink(Index);
        NextMGIndex = Index + 1;
        if (found != -1)
        {
            if (Index < slots.Count) slots[Index] = slots[found];
        }
        else if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !ConfigLocations.IsWeb(uri))
        {
            Failed("picture " + (Index + 1), url, "only http and https pictures are fetched");
        }
        else
        {
            Texture picture = null;
            bool done = false;
            FetchPicture(url, Index, t => { picture = t; done = true; });
            while (!done) yield return null;
            if (Index < slots.Count) slots[Index] = picture;
        }
        if (NextMGIndex < c.MgLinkToList.Count && NextMGIndex < c.MgImgLinkList.Count)
            StartCoroutine(DownloadImg(c.MgImgLinkList[NextMGIndex], NextMGIndex));
    }

    /// <summary>The lowest other slot whose link equals the link at <paramref name="Index"/> and whose picture is already there; -1 when none.</summary>
    public int IsFoundMGLink(int Index)
    {
        var ads = AdManager.instance;
        var links = ads?.M_Ad_Configs?.MgImgLinkList;
        if (links == null || Index < 0 || Index >= links.Count) return -1;
        for (int j = 0; j < links.Count && j < ads.MgImgList.Count; j++)
            if (j != Index && links[j] == links[Index] && ads.MgImgList[j] != null) return j;
        return -1;
    }

    /// <summary>Fetches, decodes off the main thread, and makes the picture on the main thread; null when there is none.</summary>
    private void FetchPicture(string url, int index, Action<Texture> done)
    {
        var rt = Runtime;
        string what = "picture " + (index + 1);
        BeginWait();
        GameContext.Current.Platform.Web.Get(new WebRequest(url, PictureTimeout, MaxPictureBytes), answer =>
        {
            EndWait();
            if (!answer.Ok) { Failed(what, url, answer.Error); done(null); return; }
            BeginWait();
            var bytes = answer.Body;
            // a thread of its own: a few pictures per launch, each decoded whole, never waiting behind a busy pool
            Task.Factory.StartNew(() =>
            {
                var decoded = PictureDecoder.Decode(bytes);
                rt.Post(() =>
                {
                    EndWait();
                    if (decoded.Error != null) { Failed(what, url, decoded.Error); done(null); return; }
                    done(new Texture { name = "MoreGames" + (index + 1), width = decoded.Width, height = decoded.Height, rgba = decoded.Rgba });
                });
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        });
    }
}
