using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>A banner for passengers getting on or off: its own image and its child "Text", hidden until asked for.</summary>
public sealed class LoadingText : Behaviour
{
    public static LoadingText? ins => Scene.CurrentService<LoadingText>();

    public Image? image;
    public Text? text;

    protected override void Awake()
    {
        Scene.SetService(this);
        image ??= GetBehaviour<Image>();
        text ??= Node.Find("Text")?.GetBehaviour<Text>();
    }

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    protected override void Start() => setShown(false);

    public void showLoading(bool show) => showWith(show, "Loading Passengers...");

    public void showUnloading(bool show) => showWith(show, "Last stop.\nUnloading Passengers...");

    private void showWith(bool show, string message)
    {
        setShown(show);
        if (text != null) text.Content = message;
    }

    private void setShown(bool show)
    {
        if (image != null) image.Enabled = show;
        if (text != null) text.Enabled = show;
    }
}
