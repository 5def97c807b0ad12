/*
 * Applies one entry of a colour list to a text and remembers its index for toggling or for
 * applying again on enabling.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Dashboard;

/// <summary>Switches a text between a few colours.</summary>
public sealed class ColorTxt : Behaviour
{
    public Text? txt;
    public bool updateOnEnable, updateIndexZero;
    public int indexColor = 0;
    public Color[] colors = { new(0, 0, 0, 0), new(0, 0, 0, 0) };

    protected override void Awake()
    {
        txt ??= Node.GetBehaviour<Text>();
        // Keeps the text's starting colour as entry 0, so that index restores it.
        if (updateIndexZero && txt != null && colors.Length > 0) colors[0] = txt.Color;
    }

    protected override void OnEnable()
    {
        if (updateOnEnable && Node.ActiveInHierarchy) setColor(indexColor);
    }

    public void setColor(int index)
    {
        if (index < 0 || index >= colors.Length) return;
        if (txt != null) txt.Color = colors[index];
        // The index is stored even without a text; only an out-of-range index leaves it unchanged.
        indexColor = index;
    }

    public void toogleColor()
    {
        if (colors.Length >= 2) setColor(indexColor == 0 ? 1 : 0);
    }
}
