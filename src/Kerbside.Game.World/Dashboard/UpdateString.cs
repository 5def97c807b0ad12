/*
 * Writes a custom string or another text's content into a target text, on enabling, every frame or
 * on call.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Dashboard;

/// <summary>Mirrors one text into another (or writes a custom string).</summary>
public sealed class UpdateString : Behaviour
{
    public bool onEnable;
    public bool update = true;
    public Text? toString;
    public Text? fromString;
    public bool useCustomString;
    public string customString = "";

    /// <summary>
    /// An assigned target is kept; otherwise the text on this node is used.
    /// </summary>
    protected override void Awake() => toString ??= Node.GetBehaviour<Text>();

    protected override void OnEnable()
    {
        if (onEnable) updateString();
    }

    protected override void Update()
    {
        if (update) updateString();
    }

    public void updateString()
    {
        if (toString == null)
        {
            Log.Line(Node.Name + " : null toString!");
            return;
        }
        // The custom string wins over fromString; with neither in use, the target is emptied.
        toString.Content = useCustomString ? customString : fromString != null ? fromString.Content : "";
    }
}
