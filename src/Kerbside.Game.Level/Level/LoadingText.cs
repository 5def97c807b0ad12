using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>
/// A banner for passengers getting on or off: its own image and its child "Text", hidden until asked
/// for. In the level it follows the exchange at a stop by itself, so the player knows why the bus is
/// held while people walk.
/// </summary>
public sealed class LoadingText : Behaviour
{
    /// <summary>The banner's node on the level's canvas, and its text child.</summary>
    public const string NodeName = "LoadingText", TextName = "Text";
    public const string LoadingMessage = "Loading Passengers...";
    public const string UnloadingMessage = "Last stop.\nUnloading Passengers...";

    public static LoadingText? ins => Scene.CurrentService<LoadingText>();

    public Image? image;
    public Text? text;
    /// <summary>Shows the banner while the level's manager runs an exchange.</summary>
    public bool followExchange;

    private bool _shown;

    protected override void Awake()
    {
        Scene.SetService(this);
        image ??= GetBehaviour<Image>();
        text ??= Node.Find(TextName)?.GetBehaviour<Text>();
    }

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    protected override void Start() => setShown(false);

    protected override void LateUpdate()
    {
        if (!followExchange) return;
        bool exchange = GameManager.ins is { loadingPassengers: true };
        if (exchange != _shown) showLoading(exchange);
    }

    public void showLoading(bool show) => showWith(show, LoadingMessage);

    public void showUnloading(bool show) => showWith(show, UnloadingMessage);

    private void showWith(bool show, string message)
    {
        setShown(show);
        if (text != null) text.Content = message;
    }

    private void setShown(bool show)
    {
        _shown = show;
        if (image != null) image.Enabled = show;
        if (text != null) text.Enabled = show;
    }
}
