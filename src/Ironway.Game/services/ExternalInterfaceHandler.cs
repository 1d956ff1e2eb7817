using System.Globalization;
using Ironway.Engine;
using Ironway.Game.Core;

namespace Ironway.Game.Services;

/// <summary>The answer to a request: its kind (as a number) and the text passed with it.</summary>
public delegate void ExternalInterfaceCallBack(int state, string status);

/// <summary>
/// The one entry point through which the game asks for an outside service (sign-in, scores,
/// achievements, a full-screen ad, more games, exit), and through which an answer could come
/// back. No outside service is attached: every request is recorded and written to the log,
/// and none leaves the machine. Made with the services; lives across scene loads.
/// </summary>
public class ExternalInterfaceHandler : Component
{
    public const string ObjectName = "ExternalInterfaceHandler";
    public const int AchievementSlots = 30;
    /// <summary>Requests the record has room for before it grows (a run asks a few times: ads at its start and end, a score).</summary>
    public const int RequestRoom = 64;

    /// <summary>The handler, made again if it was destroyed.</summary>
    public static ExternalInterfaceHandler Instance => Of(GameContext.Current);

    private static ExternalInterfaceHandler Of(GameContext game)
    {
        var h = game.Services.Get<ExternalInterfaceHandler>();
        if (h != null && !h.destroyed) return h;
        var go = new GameObject(ObjectName);
        game.Runtime.DontDestroyOnLoad(go);
        h = go.AddComponent(new ExternalInterfaceHandler());
        game.Services.Set(h);
        return h;
    }

    /// <summary>
    /// Makes the handler and hands it every request the game raises. Made with the services, so that the
    /// first request (a race's start asks for an ad) allocates no object of its own.
    /// </summary>
    public static void Listen(GameContext game)
    {
        Of(game);
        game.Events.ExternalRequested += r => Instance.OnExternalCallFromGame(r.Call, r.Text, null, r.Achievement, r.Ads);
    }

    public ExternalInterfaceCallBack OnInterfaceCallback;
    public eBUTTON_CALL_STATE mButtonState;
    public string _status = "";
    /// <summary>The service identifiers of achievement slots 1 to 30 (settings; none here).</summary>
    public string[] _AchievementIDs = new string[AchievementSlots];

    /// <summary>Every request in the order it came (kind, data, achievement, origin).</summary>
    public readonly List<ExternalRequest> Requests = new(RequestRoom);
    /// <summary>The diagnostic lines written, newest last.</summary>
    public readonly List<string> Diagnostics = new();

    public void OnExternalCallFromGame(eBUTTON_CALL_STATE touchState, string dataToPass, ExternalInterfaceCallBack onCallBack, eACHIEVEMENTS_STATE achievementId, eADS_STATE mAdsState)
    {
        OnInterfaceCallback = onCallBack;
        _status = dataToPass ?? "";
        mButtonState = touchState;
        Requests.Add(new ExternalRequest(touchState, _status, achievementId, mAdsState));
        switch (touchState)
        {
            case eBUTTON_CALL_STATE.None: Say("request with no kind" + (_status.Length > 0 ? $" ({_status})" : "")); break;
            case eBUTTON_CALL_STATE.SignIn: Say("sign-in asked: no game service is attached"); break;
            case eBUTTON_CALL_STATE.SubmitScore:
                Say(int.TryParse(_status, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int score)
                    ? $"score {score} kept on this machine (no game service is attached)"
                    : $"score not submitted: '{_status}' is not a whole number");
                break;
            case eBUTTON_CALL_STATE.SubmitAchievement: submitAchievementCall(achievementId); break;
            case eBUTTON_CALL_STATE.ShowFullScreenAds:
                if (mAdsState == eADS_STATE.None) Say("full-screen ad asked with no origin");
                break;
            // SignOut, MoreGames, ShareIt, ShowLeaderboard, ShowAchievement, Rateit, ShowPopUpAds, Exit: the ad
            // manager and the prompts handle these; nothing here
        }
    }

    public void submitAchievementCall(eACHIEVEMENTS_STATE state)
    {
        int slot = (int)state;
        if (slot < 1 || slot > AchievementSlots) return;
        string id = _AchievementIDs[slot - 1];
        if (string.IsNullOrEmpty(id)) return;
        Say($"achievement {state} ({id}) kept on this machine (no game service is attached)");
    }

    /// <summary>An outside service finished the last request: its callback, if any, hears (kind, data).</summary>
    public void OnReturn() => OnInterfaceCallback?.Invoke((int)mButtonState, _status);

    public void OnAuthenticationSuccess() { }

    private void Say(string line)
    {
        Diagnostics.Add(line);
        Runtime.Log.Debug("external request: " + line);
    }
}
