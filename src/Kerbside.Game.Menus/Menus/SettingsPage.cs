using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Menus;

/// <summary>
/// A settings window of rows, each a label, its value and a step button either side (mouse, Enter
/// on the focused button, the pad's A). A step stores the value at once and applies it; Escape closes
/// the window and only it. Pages say what their rows are; the builder lays them out in two columns.
/// </summary>
public abstract class SettingsPage : Behaviour
{
    public SceneNode? window;
    public Text? status;
    /// <summary>The value text of each row, by row index.</summary>
    public Text?[] values = [];

    public bool IsOpen => window is { ActiveSelf: true };

    /// <summary>How many rows the page has.</summary>
    public abstract int RowCount { get; }
    /// <summary>The node-name part of a row: "Value" + it names the value text, "Less"/"More" + it the buttons.</summary>
    public abstract string RowName(int row);
    public abstract string RowLabel(int row);
    /// <summary>0 for the left column, 1 for the right.</summary>
    public abstract int RowColumn(int row);
    public abstract string RowValue(int row);
    /// <summary>Moves a row's value by one place (−1 or +1), stores and applies it; returns a status line or "".</summary>
    protected abstract string StepRow(int row, int by);

    public virtual void show()
    {
        if (window == null) return;
        window.SetActive(true);
        BackKey.PushOverlay(this);
        setStatus("");
        refresh();
    }

    public void close()
    {
        BackKey.RemoveOverlay(this);
        window?.SetActive(false);
    }

    public void stepRow(int row, int by)
    {
        setStatus(StepRow(row, by));
        refresh();
    }

    protected override void Update()
    {
        if (IsOpen && BackKey.Take(this)) close();
    }

    protected override void OnDestroy() => BackKey.RemoveOverlay(this);

    protected void refresh()
    {
        for (int i = 0; i < values.Length && i < RowCount; i++)
            if (values[i] is { } t) t.Content = RowValue(i);
    }

    protected void setStatus(string text)
    {
        if (status != null) status.Content = text;
    }

    protected static int wrap(int i, int n) => ((i % n) + n) % n;

    protected static int indexOf(IReadOnlyList<int> list, int value)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == value) return i;
        return 0;
    }
}
