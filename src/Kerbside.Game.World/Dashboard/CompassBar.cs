using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Dashboard;

/// <summary>A heading strip that scrolls its texture with the heading.</summary>
public sealed class CompassBar : Behaviour
{
    public bool isActive = true;
    public RawImage? rawImg;
    public Text? headingTxt;
    public float heading, headingOffSet = 0, factor = 1, maxValue = 360;
    public bool moveX = true, autoStart = true;
    public float startX, startY, startWidth, startHeight;

    private bool _startTaken;

    // The start offsets are read before anything moves the texture, so a shown heading never shifts them.
    protected override void Awake() => TakeStart();
    protected override void Start() => TakeStart();

    private void TakeStart()
    {
        if (_startTaken || !autoStart || rawImg == null) return;
        _startTaken = true;
        var r = rawImg.UvRect;
        startX = r.X; startY = r.Y; startWidth = r.Width; startHeight = r.Height;
    }

    protected override void OnEnable()
    {
        if (isActive && Node.ActiveInHierarchy) setValue(heading);
    }

    public void setValue(float v)
    {
        if (!isActive) return;
        heading = v;
        if (moveX) GaugeMath.SetUvX(rawImg, startX + factor * (headingOffSet + v) / maxValue);
        GaugeMath.SetText(headingTxt, GaugeMath.Format(heading < 0 ? heading + 360 : heading, "000"));
    }
}
