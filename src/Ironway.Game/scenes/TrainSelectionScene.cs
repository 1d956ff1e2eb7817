using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Engine.UI;
using Ironway.Game.Content.Meshes;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Menus;
using Ironway.Game.Ui;
using static Ironway.Game.Ui.UiKit;

namespace Ironway.Game.Scenes;

/// <summary>
/// The train selection scene: the five trains on five parallel tracks in a depot yard, a
/// camera that swings to the train looked at, and the page over it.
/// </summary>
public static class TrainSelectionScene
{
    /// <summary>Coin price of each train (train 0 comes with the game).</summary>
    public static readonly int[] TrainCost = { 0, 1500, 3000, 4500, 6000 };
    public const float TrackSpacing = 14f, TrackLength = 115f, TrainFrontAt = 100f;
    /// <summary>Parts of the trains not looked at are left out beyond this distance; the track keeps full detail this near.</summary>
    public const float OtherTrainsDistance = 45f, TrackDetailDistance = 40f;
    /// <summary>Where train i's track lies across the yard: seen from the front, each next train stands to the right.</summary>
    public static float TrackX(int i) => -i * TrackSpacing;

    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), TopLeft = new(0, 1), TopRight = new(1, 1),
        Bottom = new(0.5f, 0), BottomLeft = new(0, 0), BottomRight = new(1, 0), Left = new(0, 0.5f), Right = new(1, 0.5f);
    private static readonly Material White = new("baked", Color.White);

    public static void Build(Runtime rt)
    {
        Look.Daylight(rt.RenderSettings);
        rt.RenderSettings.skyTop = Color.FromHex(0x5B93D6);
        rt.RenderSettings.fogStart = 200; rt.RenderSettings.fogEnd = 700;
        GlobalVariables.mCurrentScene = eCURRENT_SCENE.TrainSelection;

        var yard = new GameObject("Depot");
        Ground(yard);
        // the handler opens the page when it wakes: its object is made last, after everything it draws
        var h = new TrainSelectionHandler { TrainCost = (int[])TrainCost.Clone() };

        for (int i = 0; i < TrainTemplates.Count; i++)
        {
            var seg = new GameObject("DepotTrack" + i, yard.transform).AddComponent(new TrackSegment { localStart = new Vector3(TrackX(i), 0, 0), length = TrackLength });
            seg.railShapes.Add(new GameObject("Rails", seg.transform).AddComponent(new RailShape()));
            Look.TrackBed(seg.gameObject, seg);
            Look.BufferStop(yard, seg, atEnd: true);
            h._selectionTrainScrs.Add(DisplayTrain(rt, i, seg));
        }
        SceneDetail.NearerLods(yard, TrackDetailDistance);

        var camGo = new GameObject(MenuNames.TrainSelectionCamera);
        camGo.transform.position = new Vector3(20, 12, TrainFrontAt + 30);
        camGo.transform.rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(-20, -6, -20)), Vector3.UnitY);
        var cam = camGo.AddComponent(new Camera { fieldOfView = 50, farClipPlane = 800 });
        cam.layerCullDistances[TrainSelectionHandler.DisplayLayer] = OtherTrainsDistance;
        var staticPos = new GameObject("TrainSelectionStaticPos");
        staticPos.transform.position = new Vector3(TrackX(2), 10, TrainFrontAt + 30);
        var ui = Page(rt, h);
        h._cameraScr = camGo.AddComponent(new TrainSelectionCamera { trainSelectionUI = ui, _StaticPos = staticPos.transform, rotationDamping = 4f });
        var handler = new GameObject(MenuNames.TrainSelection);
        handler.AddComponent(h);
        handler.AddComponent(new TrainSelectionKeys());
    }

    private static void Ground(GameObject yard)
    {
        var mb = new MeshBuilder(400);
        float y = TrackMeshes.FormationLevel - 0.3f;
        var c = new Vector3(TrackX(2), y, TrackLength / 2);
        mb.QuadFacing(c + new Vector3(-500, 0, -500), c + new Vector3(500, 0, -500), c + new Vector3(500, 0, 500), c + new Vector3(-500, 0, 500), Vector3.UnitY, Color.FromHex(0x7DA85A));
        // the yard's gravel between and beside the tracks
        mb.QuadFacing(c + new Vector3(-TrackSpacing * 3, 0.05f, -TrackLength / 2), c + new Vector3(TrackSpacing * 3, 0.05f, -TrackLength / 2),
            c + new Vector3(TrackSpacing * 3, 0.05f, TrackLength / 2), c + new Vector3(-TrackSpacing * 3, 0.05f, TrackLength / 2), Vector3.UnitY, Color.FromHex(0x9A948A));
        // a depot shed over the back of the tracks
        float shedZ = 20f;
        mb.Box(new Vector3(TrackX(2), 7, shedZ - 14), new Vector3(TrackSpacing * 5 + 8, 16, 2), Color.FromHex(0xA55B3E));
        for (int i = 0; i <= 5; i++)
            mb.Box(new Vector3(TrackX(i) + TrackSpacing / 2, 6, shedZ + 10), new Vector3(1.2f, 14, 1.2f), Color.FromHex(0x6E5A4C));
        mb.Box(new Vector3(TrackX(2), 13.5f, shedZ - 2), new Vector3(TrackSpacing * 5 + 8, 1.2f, 26), Color.FromHex(0x59616B));
        for (int t = 0; t < 40; t++)
        {
            float x = (t % 2 == 0 ? TrackX(0) + 40 : TrackX(4) - 40) + (t * 37 % 23 - 11);
            float z = t * 9f - 40;
            mb.Append(SceneryMeshes.PineTreeFar(8 + t % 5, t % 6), Matrix4x4.CreateTranslation(x, y + 0.3f, z));
        }
        yard.AddComponent(new MeshRenderer { mesh = mb.BuildIndexed("depot"), material = White, isStatic = true });
    }

    private static SelectionTrainScript DisplayTrain(Runtime rt, int i, TrackSegment seg)
    {
        var train = rt.Instantiate(() => TrainTemplates.Build(i));
        train.name = MenuNames.DisplayTrain(i);
        ShowTrains.Quiet(train);
        var vehicle = train.GetComponent<RailVehicle>();
        vehicle.startSegment = seg;
        vehicle.startDistance = TrainFrontAt;
        var engine = train.transform.Find(TrainNames.Engine) ?? train.transform;
        var marker = new GameObject("TrainFrontViewCameraPos", engine);
        // the camera sits 3 to the marker's right: this puts it ahead of the engine, on the side away from the next train
        marker.transform.localPosition = new Vector3(3, 1.5f, TrainTemplates.EngineLength / 2 + 13);
        var target = new GameObject("TrainEngineTarget", engine);
        target.transform.localPosition = new Vector3(0, 2.4f, TrainTemplates.EngineLength / 2 - 6);
        SetLayer(train.transform, TrainSelectionHandler.DisplayLayer);
        return train.AddComponent(new SelectionTrainScript { TrainFrontViewCameraPos = marker.transform, TrainEngineTarget = target.transform });
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    private static GameObject Page(Runtime rt, TrainSelectionHandler h)
    {
        var canvas = Canvas(MenuNames.TrainSelectionUI, 0);
        canvas.GetComponent<Canvas>().fitReference = true;
        var title = Label(canvas, "TrainSelectionTitle", "CHOOSE YOUR TRAIN", TopLeft, new Vector2(300, -62), new Vector2(560, 64), 42, TextLight, TextAnchor.MiddleLeft);
        title.bold = true; title.outlineColor = new Color(0, 0, 0, 0.5f); title.outlineWidth = 2;
        var pill = Box(canvas, "TrainCoinPanel", TopRight, new Vector2(-150, -58), new Vector2(240, 60), MenuScene.Card, 30);
        Rect(pill.gameObject, "TrainCoinIcon", Left, new Vector2(34, 0), new Vector2(40, 40)).AddComponent(new Image { texture = MenuArt.Coin, color = Accent, raycastTarget = false });
        h._totalCoins = Label(pill.gameObject, MenuNames.TrainCoins, "0", Left, new Vector2(140, 0), new Vector2(160, 50), 30, TextLight, TextAnchor.MiddleLeft);

        h.BTN_LEFT_ARROW = Button(canvas, MenuNames.BTN_LEFT_ARROW, "←", Left, new Vector2(70, 40), new Vector2(96, 96), MenuScene.Card, () => h.OnClick(MenuNames.BTN_LEFT_ARROW), 52).gameObject;
        h.BTN_RIGHT_ARROW = Button(canvas, MenuNames.BTN_RIGHT_ARROW, "→", Right, new Vector2(-70, 40), new Vector2(96, 96), MenuScene.Card, () => h.OnClick(MenuNames.BTN_RIGHT_ARROW), 52).gameObject;

        var lockGo = Rect(canvas, MenuNames.TEX_LOCK, Centre, new Vector2(0, 90), new Vector2(120, 120));
        lockGo.AddComponent(new Image { texture = MenuArt.Lock, color = new Color(0.95f, 0.96f, 1f, 0.95f), raycastTarget = false });
        h.TEX_LOCK = lockGo;

        // each train's information panel, bottom right
        for (int i = 0; i < TrainTemplates.Count; i++)
        {
            var kind = TrainTemplates.Trains[i];
            var panel = Box(canvas, MenuNames.TrainInfo(i), BottomRight, new Vector2(-220, 150), new Vector2(400, 240), MenuScene.Card, 22).gameObject;
            var swatch = Rect(panel, "TrainSwatch" + i, TopLeft, new Vector2(30, -34), new Vector2(28, 28));
            swatch.AddComponent(new Image { color = LiveryColour(kind.Livery), cornerRadius = 14 });
            var name = Label(panel, "TrainName" + i, kind.Name.ToUpperInvariant(), TopLeft, new Vector2(210, -34), new Vector2(320, 40), 30, TextLight, TextAnchor.MiddleLeft);
            name.bold = true;
            Stat(panel, i, 0, "Top speed", kind.TopSpeed.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
            Stat(panel, i, 1, "Carriages", kind.Carriages.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Stat(panel, i, 2, "Power", kind.Electric ? "Electric" : "Diesel");
            Stat(panel, i, 3, "Seats", (kind.Carriages * 64).ToString(System.Globalization.CultureInfo.InvariantCulture));
            panel.SetActive(i == 0);
            h.TEX_TRAIN_INFO.Add(panel);
        }

        h.BTN_PLAY = Button(canvas, MenuNames.BTN_PLAY, "PLAY", Bottom, new Vector2(0, 70), new Vector2(300, 92), Good, () => h.OnClick(MenuNames.BTN_PLAY), 44).gameObject;
        var buy = Button(canvas, MenuNames.BTN_BUY, null, Bottom, new Vector2(0, 70), new Vector2(300, 92), Accent, () => h.OnClick(MenuNames.BTN_BUY));
        Label(buy.gameObject, "BuyCaption", "BUY", Left, new Vector2(64, 0), new Vector2(100, 60), 34, TextLight).bold = true;
        Rect(buy.gameObject, "BuyCoin", Left, new Vector2(138, 0), new Vector2(34, 34)).AddComponent(new Image { texture = MenuArt.Coin, color = new Color(1f, 0.93f, 0.6f), raycastTarget = false });
        h._trainCost = Label(buy.gameObject, MenuNames.TrainCost, "", Left, new Vector2(222, 0), new Vector2(130, 60), 32, TextLight, TextAnchor.MiddleLeft);
        h.BTN_BUY = buy.gameObject;
        // the coins notice on a dark panel, with how many coins are missing under it
        var noticePanel = Box(canvas, "EnoughMoneyPanel", Bottom, new Vector2(0, 322), new Vector2(460, 92), new Color(0.06f, 0.08f, 0.12f, 0.92f), 20).gameObject;
        var notice = Label(canvas, MenuNames.EnoughMoney, "Not enough coins", Bottom, new Vector2(0, 340), new Vector2(440, 40), 30, Danger);
        notice.bold = true;
        h.enoughMoneyTxt = notice;
        h.missingCoinsTxt = Label(noticePanel, "MissingCoins", "", Bottom, new Vector2(0, 24), new Vector2(440, 30), 22, TextLight);
        h.enoughMoneyPanel = noticePanel;
        noticePanel.SetActive(false);
        var banner = Label(canvas, "PurchaseBanner", "", Top, new Vector2(0, -150), new Vector2(760, 50), 32, Good);
        banner.bold = true; banner.outlineColor = new Color(0, 0, 0, 0.7f); banner.outlineWidth = 2;
        banner.gameObject.SetActive(false);
        h.purchaseBanner = banner;
        h.trainNames = TrainTemplates.Trains.Select(t => t.Name).ToArray();
        var video = Button(canvas, MenuNames.BTN_VideoUnlock, null, Bottom, new Vector2(0, 196), new Vector2(420, 56), MenuScene.Violet, () => h.OnClick(MenuNames.BTN_VideoUnlock));
        h._videoCaption = Caption(video.gameObject, MenuNames.VideoCaption, "", 22, TextLight);
        h.BTN_VideoUnlock = video.gameObject;
        Button(canvas, MenuNames.TrainBack, "← BACK", BottomLeft, new Vector2(130, 60), new Vector2(200, 72), PanelLight, () => h.OnClick(MenuNames.BTN_BACK), 28);
        return canvas;
    }

    private static void Stat(GameObject panel, int train, int row, string caption, string value)
    {
        float y = -86 - row * 38;
        Label(panel, $"TrainStat{train}-{row}", caption, TopLeft, new Vector2(120, y), new Vector2(180, 34), 22, TextDim, TextAnchor.MiddleLeft);
        Label(panel, $"TrainStatValue{train}-{row}", value, TopLeft, new Vector2(290, y), new Vector2(160, 34), 24, TextLight, TextAnchor.MiddleLeft);
    }

    private static Color LiveryColour(Livery l) => l.body;
}
