/*
 * Builds the depot yard where the player picks a train, and the page drawn over it. Build lays one
 * track per entry in TrainTemplates.Trains, stands a display train on it, then makes the camera,
 * the page and last the handler. A single TrainSelectionHandler ties these together:
 * DisplayTrain's results go into its list, Page fills its widget fields and routes clicks to it,
 * and it joins the scene only once that is done. The page's layout is data, produced by PageRows
 * and held in Table, which Page lays on a canvas and looks up by element name.
 */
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
    /// <summary>
    /// The train's front stands 15 short of the track's end, where the buffer stop is. The longest
    /// consist is an engine of 18 and three carriages of 20 with gaps of 0.6, 79.8 in all, so its
    /// tail lies at about 20 and still fits on the track. A longer consist needs these numbers
    /// checked again.
    /// </summary>
    public const float TrackSpacing = 14f, TrackLength = 115f, TrainFrontAt = 100f;
    /// <summary>Parts of the trains not looked at are left out beyond this distance; the track keeps full detail this near.</summary>
    public const float OtherTrainsDistance = 45f, TrackDetailDistance = 40f;
    /// <summary>Where train i's track lies across the yard: seen from the front, each next train stands to the right.</summary>
    public static float TrackX(int i) => -i * TrackSpacing;

    /// <summary>
    /// Static fields are initialised in the order they are written, and Table's initialiser runs
    /// PageRows, which reads these anchors. They must stay above Table, or its rows would get (0,
    /// 0) for every anchor.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), TopLeft = new(0, 1), TopRight = new(1, 1),
        Bottom = new(0.5f, 0), BottomLeft = new(0, 0), BottomRight = new(1, 0), Left = new(0, 0.5f), Right = new(1, 0.5f);
    private static readonly Material White = new("baked", Color.White);

    /// <summary>
    /// The index i means the same train throughout: its track, its entry in _selectionTrainScrs,
    /// its price and its information panel. Keep these in step when a train is added, as TrainCost
    /// has its own length and does not follow TrainTemplates.Count.
    /// </summary>
    public static void Build(Runtime rt)
    {
        // Daylight comes first so that the sky and fog values set after it are the ones that
        // stand.
        Look.Daylight(rt.RenderSettings);
        rt.RenderSettings.skyTop = Color.FromHex(0x5B93D6);
        rt.RenderSettings.fogStart = 200; rt.RenderSettings.fogEnd = 700;
        GameContext.Of(rt).Globals.mCurrentScene = eCURRENT_SCENE.TrainSelection;

        var yard = new GameObject("Depot");
        Ground(yard);
        // the handler opens the page when it wakes: its object is made last, after everything it draws
        var h = new TrainSelectionHandler { TrainCost = (int[])TrainCost.Clone() };

        for (int i = 0; i < TrainTemplates.Count; i++)
        {
            // Tracks run along +z from z = 0 and differ only in x, so a distance along a track is
            // also its z in the yard.
            var seg = new GameObject("DepotTrack" + i, yard.transform).AddComponent(new TrackSegment { localStart = new Vector3(TrackX(i), 0, 0), length = TrackLength });
            seg.railShapes.Add(new GameObject("Rails", seg.transform).AddComponent(new RailShape()));
            Look.TrackBed(seg.gameObject, seg);
            Look.BufferStop(yard, seg, atEnd: true);
            h._selectionTrainScrs.Add(DisplayTrain(rt, i, seg));
        }
        // This waits until the loop has hung the tracks under the yard. The trains are not
        // children of the yard, so they are not part of what is passed here.
        SceneDetail.NearerLods(yard, TrackDetailDistance);

        // The opening pose is above and ahead of train 0: from (20, 12, 130), one step along the
        // view direction reaches (0, 6, 110), over track 0 and just in front of the train's nose
        // at z = 100.
        var camGo = new GameObject(MenuNames.TrainSelectionCamera);
        camGo.transform.position = new Vector3(20, 12, TrainFrontAt + 30);
        camGo.transform.rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(-20, -6, -20)), Vector3.UnitY);
        // The far plane at 800 lies beyond the fog's end at 700, so distant scenery fades out
        // before it is cut off.
        var cam = camGo.AddComponent(new Camera { fieldOfView = 50, farClipPlane = 800 });
        // This distance acts on the trains because DisplayTrain puts their objects on
        // DisplayLayer; the yard is not moved to that layer here.
        cam.layerCullDistances[TrainSelectionHandler.DisplayLayer] = OtherTrainsDistance;
        var staticPos = new GameObject("TrainSelectionStaticPos");
        staticPos.transform.position = new Vector3(TrackX(2), 10, TrainFrontAt + 30);
        // Page must run before h is added to its object, because it fills the fields the handler
        // uses when it wakes; the camera script also needs the canvas it returns.
        var ui = Page(rt, h);
        h._cameraScr = camGo.AddComponent(new TrainSelectionCamera { trainSelectionUI = ui, _StaticPos = staticPos.transform, rotationDamping = 4f });
        var handler = new GameObject(MenuNames.TrainSelection);
        handler.AddComponent(h);
        handler.AddComponent(new TrainSelectionKeys());
    }

    /// <summary>
    /// Grass, gravel, shed and trees go into one mesh, so the whole surroundings are a single
    /// static renderer. The literal track numbers 2, 4 and 5 used here assume five tracks and do
    /// not follow TrainTemplates.Count.
    /// </summary>
    private static void Ground(GameObject yard)
    {
        var mb = new MeshBuilder(400);
        // The grass lies 0.3 below the formation, and the gravel 0.05 above the grass so that the
        // two faces do not share a plane and flicker.
        float y = TrackMeshes.FormationLevel - 0.3f;
        var c = new Vector3(TrackX(2), y, TrackLength / 2);
        mb.QuadFacing(c + new Vector3(-500, 0, -500), c + new Vector3(500, 0, -500), c + new Vector3(500, 0, 500), c + new Vector3(-500, 0, 500), Vector3.UnitY, Color.FromHex(0x7DA85A));
        // the yard's gravel between and beside the tracks
        mb.QuadFacing(c + new Vector3(-TrackSpacing * 3, 0.05f, -TrackLength / 2), c + new Vector3(TrackSpacing * 3, 0.05f, -TrackLength / 2),
            c + new Vector3(TrackSpacing * 3, 0.05f, TrackLength / 2), c + new Vector3(-TrackSpacing * 3, 0.05f, TrackLength / 2), Vector3.UnitY, Color.FromHex(0x9A948A));
        // a depot shed over the back of the tracks
        float shedZ = 20f;
        mb.Box(new Vector3(TrackX(2), 7, shedZ - 14), new Vector3(TrackSpacing * 5 + 8, 16, 2), Color.FromHex(0xA55B3E));
        // Six posts for five tracks: x runs from 7 down to -63 in steps of 14, which puts a post
        // midway between neighbouring tracks and one outside each outer track, never on the rails.
        for (int i = 0; i <= 5; i++)
            mb.Box(new Vector3(TrackX(i) + TrackSpacing / 2, 6, shedZ + 10), new Vector3(1.2f, 14, 1.2f), Color.FromHex(0x6E5A4C));
        mb.Box(new Vector3(TrackX(2), 13.5f, shedZ - 2), new Vector3(TrackSpacing * 5 + 8, 1.2f, 26), Color.FromHex(0x59616B));
        for (int t = 0; t < 40; t++)
        {
            // Even trees go to one side and odd ones to the other, with a repeatable scatter of
            // -11 to 11. For t = 1, 37 % 23 is 14, so the shift is 3 and x is -96 + 3 = -93. Even
            // at full scatter the trunks stay at least 15 outside the gravel, which spans x from
            // -70 to 14.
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
        // The marker and target hang from the engine, so they follow it when the vehicle is set on
        // its track. If no engine is found by name, the train's root serves instead.
        var engine = train.transform.Find(TrainNames.Engine) ?? train.transform;
        var marker = new GameObject("TrainFrontViewCameraPos", engine);
        // the camera sits 3 to the marker's right: this puts it ahead of the engine, on the side away from the next train
        marker.transform.localPosition = new Vector3(3, 1.5f, TrainTemplates.EngineLength / 2 + 13);
        // With an engine length of 18 the target sits 3 ahead of the engine's centre, while the
        // camera marker is 22 ahead, 13 beyond the nose.
        var target = new GameObject("TrainEngineTarget", engine);
        target.transform.localPosition = new Vector3(0, 2.4f, TrainTemplates.EngineLength / 2 - 6);
        // This comes after the marker and target are made, so they get the layer too.
        SetLayer(train.transform, TrainSelectionHandler.DisplayLayer);
        return train.AddComponent(new SelectionTrainScript { TrainFrontViewCameraPos = marker.transform, TrainEngineTarget = target.transform });
    }

    /// <summary>
    /// Sets the object and all its descendants at the time of the call; children added later keep
    /// their own layer.
    /// </summary>
    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>
    /// PageRows reads these colours while Table is being initialised, so they too must stay above
    /// Table.
    /// </summary>
    private static readonly Color LockColour = new(0.95f, 0.96f, 1f, 0.95f), BuyCoinColour = new(1f, 0.93f, 0.6f), NoticePanel = new(0.06f, 0.08f, 0.12f, 0.92f);

    /// <summary>
    /// The train page over the yard: the title and balance, the arrows, the lock, each train's
    /// information panel (one shows at a time), PLAY or BUY in one place, the coins notice, the
    /// purchase banner, the video unlock and the back button.
    /// </summary>
    public static readonly PageTable Table = new(MenuNames.TrainSelectionUI, PageRows().ToArray(),
        Enumerable.Range(0, TrainTemplates.Count).Select(MenuNames.TrainInfo).ToArray(),
        new[] { MenuNames.BTN_PLAY, MenuNames.BTN_BUY },
        // the notice's words sit on its panel
        new[] { "EnoughMoneyPanel", MenuNames.EnoughMoney });

    /// <summary>
    /// Offsets are measured from the anchor with y upwards, so elements hung from the top or right
    /// edge use negative values to come inward. A row that names a parent follows that parent's
    /// row. Page finds elements by these names, so a rename here must be matched there.
    /// </summary>
    private static IEnumerable<UiElement> PageRows()
    {
        yield return new(UiKind.Label, "TrainSelectionTitle", TopLeft, new(300, -62), new(560, 64), 42, TextLight, "CHOOSE YOUR TRAIN", TextAnchor.MiddleLeft);
        yield return new(UiKind.Box, "TrainCoinPanel", TopRight, new(-150, -58), new(240, 60), 0, MenuScene.Card, Radius: 30);
        yield return new(UiKind.Box, "TrainCoinIcon", Left, new(34, 0), new(40, 40), 0, Accent, Radius: 0, Parent: "TrainCoinPanel");
        yield return new(UiKind.Label, MenuNames.TrainCoins, Left, new(140, 0), new(160, 50), 30, TextLight, "0", TextAnchor.MiddleLeft, Parent: "TrainCoinPanel");

        yield return new(UiKind.Button, MenuNames.BTN_LEFT_ARROW, Left, new(70, 40), new(96, 96), 52, MenuScene.Card, "←");
        yield return new(UiKind.Button, MenuNames.BTN_RIGHT_ARROW, Right, new(-70, 40), new(96, 96), 52, MenuScene.Card, "→");
        yield return new(UiKind.Box, MenuNames.TEX_LOCK, Centre, new(0, 90), new(120, 120), 0, LockColour, Radius: 0);

        // each train's information panel, bottom right
        for (int i = 0; i < TrainTemplates.Count; i++)
        {
            var kind = TrainTemplates.Trains[i];
            string panel = MenuNames.TrainInfo(i);
            yield return new(UiKind.Box, panel, BottomRight, new(-220, 150), new(400, 240), 0, MenuScene.Card, Radius: 22);
            yield return new(UiKind.Box, "TrainSwatch" + i, TopLeft, new(30, -34), new(28, 28), 0, LiveryColour(kind.Livery), Radius: 14, Parent: panel);
            yield return new(UiKind.Label, "TrainName" + i, TopLeft, new(210, -34), new(320, 40), 30, TextLight, kind.Name.ToUpperInvariant(), TextAnchor.MiddleLeft, Parent: panel);
            // Numbers use the invariant culture so they read the same on any system. Seats are
            // worked out at 64 per carriage: two carriages give 128, three give 192.
            var stats = new[]
            {
                ("Top speed", kind.TopSpeed.ToString("0", System.Globalization.CultureInfo.InvariantCulture)),
                ("Carriages", kind.Carriages.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                ("Power", kind.Electric ? "Electric" : "Diesel"),
                ("Seats", (kind.Carriages * 64).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            };
            for (int row = 0; row < stats.Length; row++)
            {
                // The four rows fall at -86, -124, -162 and -200, which just fits the panel's
                // height of 240; a fifth would run over its lower edge.
                float y = -86 - row * 38;
                yield return new(UiKind.Label, $"TrainStat{i}-{row}", TopLeft, new(120, y), new(180, 34), 22, TextDim, stats[row].Item1, TextAnchor.MiddleLeft, Parent: panel);
                yield return new(UiKind.Label, $"TrainStatValue{i}-{row}", TopLeft, new(290, y), new(160, 34), 24, TextLight, stats[row].Item2, TextAnchor.MiddleLeft, Parent: panel);
            }
        }

        yield return new(UiKind.Button, MenuNames.BTN_PLAY, Bottom, new(0, 70), new(300, 92), 44, Good, "PLAY");
        // The button has no text of its own: the word, coin and price are child rows, so they show
        // and hide with it.
        yield return new(UiKind.Button, MenuNames.BTN_BUY, Bottom, new(0, 70), new(300, 92), 0, Accent);
        yield return new(UiKind.Label, "BuyCaption", Left, new(64, 0), new(100, 60), 34, TextLight, "BUY", Parent: MenuNames.BTN_BUY);
        yield return new(UiKind.Box, "BuyCoin", Left, new(138, 0), new(34, 34), 0, BuyCoinColour, Radius: 0, Parent: MenuNames.BTN_BUY);
        yield return new(UiKind.Label, MenuNames.TrainCost, Left, new(222, 0), new(130, 60), 32, TextLight, "", TextAnchor.MiddleLeft, Parent: MenuNames.BTN_BUY);
        // the coins notice on a dark panel, with how many coins are missing under it
        yield return new(UiKind.Box, "EnoughMoneyPanel", Bottom, new(0, 322), new(460, 92), 0, NoticePanel, Radius: 20);
        // This label is anchored to the page, not to the panel, so hiding the panel does not hide
        // it; MissingCoins is a child and does go with the panel.
        yield return new(UiKind.Label, MenuNames.EnoughMoney, Bottom, new(0, 340), new(440, 40), 30, Danger, "Not enough coins");
        yield return new(UiKind.Label, "MissingCoins", Bottom, new(0, 24), new(440, 30), 22, TextLight, "", Parent: "EnoughMoneyPanel");
        // where a toast goes on this page ("New Engine" after a purchase): left of the lock, above the
        // notice and clear of the train's panel and buttons that fill the toast's usual place
        yield return new(UiKind.Rect, Services.ServiceNames.ToastSpot, Left, new(340, 110), new(420, 60));
        yield return new(UiKind.Label, "PurchaseBanner", Top, new(0, -150), new(760, 50), 32, Good, "");
        yield return new(UiKind.Button, MenuNames.BTN_VideoUnlock, Bottom, new(0, 196), new(420, 56), 0, MenuScene.Violet);
        yield return new(UiKind.Button, MenuNames.TrainBack, BottomLeft, new(130, 60), new(200, 72), 28, PanelLight, "← BACK");
    }

    private static GameObject Page(Runtime rt, TrainSelectionHandler h)
    {
        var canvas = Canvas(MenuNames.TrainSelectionUI, 0);
        canvas.GetComponent<Canvas>().fitReference = true;
        var laid = PageLayout.Lay(canvas, Table);
        laid.Bold("TrainSelectionTitle").Outline("TrainSelectionTitle", new Color(0, 0, 0, 0.5f), 2).Picture("TrainCoinIcon", MenuArt.Coin);
        h._totalCoins = laid.Text(MenuNames.TrainCoins);

        // Each handler captures its own copy of name, so a click reports the button that was
        // pressed.
        foreach (var name in new[] { MenuNames.BTN_LEFT_ARROW, MenuNames.BTN_RIGHT_ARROW, MenuNames.BTN_PLAY, MenuNames.BTN_BUY, MenuNames.BTN_VideoUnlock })
            laid.OnClick(name, () => h.OnClick(name));
        // The element is called TrainBack on this page, but the handler is given BTN_BACK, so this
        // button stays out of the loop above.
        laid.OnClick(MenuNames.TrainBack, () => h.OnClick(MenuNames.BTN_BACK));
        h.BTN_LEFT_ARROW = laid[MenuNames.BTN_LEFT_ARROW];
        h.BTN_RIGHT_ARROW = laid[MenuNames.BTN_RIGHT_ARROW];
        h.TEX_LOCK = laid.Picture(MenuNames.TEX_LOCK, MenuArt.Lock)[MenuNames.TEX_LOCK];

        for (int i = 0; i < TrainTemplates.Count; i++)
        {
            laid.Hit("TrainSwatch" + i).Bold("TrainName" + i);
            var panel = laid[MenuNames.TrainInfo(i)];
            // Only train 0's panel starts visible. Panels are added in train order, so a list
            // index is a train index.
            panel.SetActive(i == 0);
            h.TEX_TRAIN_INFO.Add(panel);
        }

        h.BTN_PLAY = laid[MenuNames.BTN_PLAY];
        laid.Bold("BuyCaption").Picture("BuyCoin", MenuArt.Coin);
        h._trainCost = laid.Text(MenuNames.TrainCost);
        h.BTN_BUY = laid[MenuNames.BTN_BUY];
        h.enoughMoneyTxt = laid.Bold(MenuNames.EnoughMoney).Text(MenuNames.EnoughMoney);
        h.missingCoinsTxt = laid.Text("MissingCoins");
        h.enoughMoneyPanel = laid.Hide("EnoughMoneyPanel")["EnoughMoneyPanel"];
        h.purchaseBanner = laid.Bold("PurchaseBanner").Outline("PurchaseBanner", new Color(0, 0, 0, 0.7f), 2).Hide("PurchaseBanner").Text("PurchaseBanner");
        h.trainNames = TrainTemplates.Trains.Select(t => t.Name).ToArray();
        // The table row for this button has no text, so its caption is made here and handed to the
        // handler to fill.
        h._videoCaption = Caption(laid[MenuNames.BTN_VideoUnlock], MenuNames.VideoCaption, "", 22, TextLight);
        h.BTN_VideoUnlock = laid[MenuNames.BTN_VideoUnlock];
        return canvas;
    }

    private static Color LiveryColour(Livery l) => l.body;
}
