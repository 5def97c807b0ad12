using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Game.Dashboard;

/// <summary>
/// The mini map in a corner of the screen: a picture of the city from above that turns with the
/// view, with a marker at the bus and a pulsing one at the route's target stop. Once a second the
/// markers move, the stop marker pulses and the picture is drawn again around the bus; in between
/// nothing is drawn. The player can switch it off; the choice is kept in "showMiniMap".
/// </summary>
public sealed class MiniMapManager : Behaviour
{
    public static MiniMapManager? ins => Scene.CurrentService<MiniMapManager>();

    public const string PlayerBusIconName = "MiniMapPlayerBus";
    public const string BusStopIconName = "MiniMapBusStop";
    public const string StopAnchorName = "BusStop1";
    public const float BusIconHeight = 825f, StopIconHeight = 820f;

    /// <summary>The map display, set in the scene.</summary>
    public RawImage? miniMapImage;
    /// <summary>The frame around the map, shown and hidden with it; optional.</summary>
    public SceneNode? miniMapPanel;
    /// <summary>The camera above the city that draws the picture; it draws only in the frames the map updates.</summary>
    public Camera? mapCamera;
    /// <summary>Height of <see cref="mapCamera"/> above the ground.</summary>
    public float cameraHeight = 900f;
    public float updateTime;
    /// <summary>Seconds between updates: the markers move, the stop pulses and the picture is drawn once a second.</summary>
    public float updateInterval = 1f;
    /// <summary>The node followed: the main camera's.</summary>
    public SceneNode? bus;
    public SceneNode? miniMapBus, miniMapBusStop;
    public Vector3 miniBusScale, miniBusStopScale;
    public int scaleDirBus, scaleDirBusStop;
    public bool miniMapEnabled;
    /// <summary>The key beside the on-screen toggle.</summary>
    public Key toggleKey = Key.K;

    /// <summary>Updates done since the start, for tests and the frame budget.</summary>
    public int updates;
    private bool _drawing;

    protected override void Awake() => Scene.SetService(this);

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    protected override void Start()
    {
        updateTime = 0;
        scaleDirBus = 0;
        scaleDirBusStop = 1;
        miniMapEnabled = readShown(Loop.Prefs.GetString(PrefsKeys.ShowMiniMap, PrefsKeys.DefaultShowMiniMap));
        showMap(miniMapEnabled);
        if (mapCamera != null) mapCamera.Enabled = false;
        bus = Camera.Main?.Node;
        findIcons();
        if (miniMapBus != null) miniBusScale = miniMapBus.LocalScale;
        if (miniMapBusStop != null) miniBusStopScale = miniMapBusStop.LocalScale;
    }

    protected override void Update()
    {
        // The picture was drawn in the last frame; it stays on its texture until the next update.
        if (_drawing && mapCamera != null) mapCamera.Enabled = false;
        _drawing = false;
        if (toggleKey != Key.None && Loop.Input.GetKeyDown(toggleKey)) toggleMiniMap();
        if (!miniMapEnabled || Time.Time < updateTime) return;

        bus ??= Camera.Main?.Node;
        if (miniMapBus == null || miniMapBusStop == null) findIcons();

        if (miniMapImage != null && bus != null)
        {
            var own = Euler.ToEuler(miniMapImage.Node.LocalRotation);
            miniMapImage.Node.LocalRotation = Euler.FromEuler(own.X, own.Y, Euler.ToEuler(bus.Rotation).Y);
        }

        // The target stop of the route; "BusStop1" only where no level runs. No target (free driving), no marker.
        var gm = IGameManager.ins;
        var anchor = gm != null ? gm.getTargetBusStop() : Scene.Find(StopAnchorName);
        if (gm != null && miniMapBusStop != null && miniMapBusStop.ActiveSelf != (anchor != null)) miniMapBusStop.SetActive(anchor != null);
        if (miniMapBusStop != null)
        {
            miniMapBusStop.LocalScale = scaleDirBusStop == 0 ? 1.2f * miniBusStopScale : miniBusStopScale;
            scaleDirBusStop = 1 - scaleDirBusStop;
        }
        // The view turns the map, but the marker and the picture sit at the bus itself: the chase
        // camera is metres behind it.
        var at = gm?.bus?.Node ?? bus;
        if (at != null)
        {
            var p = at.Position;
            if (miniMapBus != null) miniMapBus.Position = new Vector3(p.X, BusIconHeight, p.Z);
            if (mapCamera != null)
            {
                mapCamera.Node.Position = new Vector3(p.X, cameraHeight, p.Z);
                mapCamera.Enabled = true;
                _drawing = true;
            }
        }
        if (anchor != null && miniMapBusStop != null)
            miniMapBusStop.Position = new Vector3(anchor.Position.X, StopIconHeight, anchor.Position.Z) - 40f * anchor.Forward * new Vector3(1, 0, 1);

        updateTime = Time.Time + updateInterval;
        updates++;
    }

    /// <summary>Shows or hides the map and keeps the choice.</summary>
    public void toggleMiniMap()
    {
        miniMapEnabled = !miniMapEnabled;
        showMap(miniMapEnabled);
        // Shown again: the picture is brought up to date at once.
        if (miniMapEnabled) updateTime = 0;
        Loop.Prefs.SetString(PrefsKeys.ShowMiniMap, miniMapEnabled ? "True" : "False");
        Loop.Prefs.Save();
    }

    private void showMap(bool shown)
    {
        miniMapImage?.Node.SetActive(shown);
        miniMapPanel?.SetActive(shown);
        if (!shown && mapCamera != null) mapCamera.Enabled = false;
    }

    private void findIcons()
    {
        miniMapBus ??= Scene.FindIncludingInactive(PlayerBusIconName);
        miniMapBusStop ??= Scene.FindIncludingInactive(BusStopIconName);
    }

    /// <summary>A stored boolean in any case; anything else shows the map, as a new player would see it.</summary>
    private static bool readShown(string stored) => !bool.TryParse(stored.Trim(), out bool shown) || shown;
}
