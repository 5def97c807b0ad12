using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Game.Route;

/// <summary>
/// Says and shows the next stop: "Next stop: NAME" on the destination display and in the top panel
/// all the time, spoken (with its subtitle) when the bus leaves a stop, at the level's start, and
/// when it comes within <see cref="ApproachDistance"/> of the stop. On request (the "Say speed and
/// stop" key) it says the speed and the distance to the stop. "Announcements" 0 keeps it quiet; the
/// texts stay. The voice plays in the voices' group.
/// </summary>
public sealed class StopAnnouncer : Behaviour
{
    public const float ApproachDistance = 200f;
    /// <summary>The destination display's text node on the bus's dashboard.</summary>
    public const string DisplayName = "DestinationDisplay";

    public SoundSource? voice;
    public IReadOnlyDictionary<string, AudioClip> words = new Dictionary<string, AudioClip>();
    /// <summary>The destination display and the top panel's line.</summary>
    public Text? displayText, topPanelText;
    public Subtitles? subtitles;

    /// <summary>What was said last (also when quiet), for tests.</summary>
    public string lastAnnouncement = "";
    public int announcements;

    private SceneNode? _target;
    private bool _sayOnLeaving, _approachSaid;
    private readonly Queue<AudioClip> _queue = new();
    private float _nextClipAt;
    private float _nextCheck;

    private static Text? findDisplay(SceneNode bus)
    {
        foreach (var t in bus.GetBehavioursInChildren<Text>(includeInactive: true))
            if (t.Node.Name == DisplayName) return t;
        return null;
    }

    /// <summary>"Next stop: NAME" for the route's target stop, or "".</summary>
    public static string LineFor(BusStop? stop) => stop == null ? "" : "Next stop: " + stop.stopName;

    protected override void Update()
    {
        playQueue();
        if (Time.Time < _nextCheck) return;
        _nextCheck = Time.Time + 0.2f;
        var gm = IGameManager.ins;
        var bus = gm?.bus?.Node;
        if (gm == null || bus == null) return;
        if (displayText == null || displayText.IsDestroyed) displayText = findDisplay(bus);
        var target = gm.getTargetBusStop();
        var stop = target?.GetBehaviourInChildren<BusStop>(includeInactive: true);
        string line = LineFor(stop);
        if (displayText != null && displayText.Content != line) displayText.Content = line;
        if (topPanelText != null && topPanelText.Content != line) topPanelText.Content = line;
        if (target != _target)
        {
            _target = target;
            _sayOnLeaving = true;
            _approachSaid = false;
        }
        if (stop == null || gm.gameState != GameState.Running) return;
        if (_sayOnLeaving && gm.currentBusStop == null)
        {
            _sayOnLeaving = false;
            announce(stop);
        }
        else if (!_approachSaid && Vector3.Distance(bus.Position, target!.Position) < ApproachDistance)
        {
            _approachSaid = true;
            if (gm.currentBusStop == null) announce(stop);
        }
    }

    private void announce(BusStop stop)
    {
        lastAnnouncement = LineFor(stop);
        announcements++;
        if (!AccessPrefs.On(Loop.Prefs, AccessPrefs.Announcements)) return;
        var clip = stop.announcement;
        if (clip != null) say(clip);
        subtitles?.voice(lastAnnouncement, clip?.Length ?? 2f);
    }

    /// <summary>Says the shown speed and the distance to the target stop: "42 kilometres an hour, 320 metres to the next stop".</summary>
    public void announceSpeedAndDistance()
    {
        var gm = IGameManager.ins;
        var bus = gm?.bus;
        var target = gm?.getTargetBusStop();
        if (bus == null || target == null) return;
        int speed = (int)MathF.Round(MathF.Abs(bus.currentSpeed));
        int metres = (int)(MathF.Round(Vector3.Distance(bus.Node.Position, target.Position) / 10f) * 10f);
        bool mph = bus.speedDisplay == 2;
        lastAnnouncement = string.Create(CultureInfo.InvariantCulture, $"{speed} {(mph ? "mph" : "km/h")}, {metres} m to the next stop");
        announcements++;
        _queue.Clear();
        foreach (var w in NumberWords(speed)) enqueue(w);
        enqueue(mph ? "mph" : "kmh");
        foreach (var w in NumberWords(metres)) enqueue(w);
        enqueue("metres-to-stop");
        _nextClipAt = 0f;
        subtitles?.voice(lastAnnouncement, 3f);
    }

    /// <summary>The words a whole number is said with, as the voice's word clips name them.</summary>
    public static List<string> NumberWords(int n)
    {
        var result = new List<string>();
        add(result, Math.Clamp(n, 0, 999_999));
        return result;

        static void add(List<string> r, int n)
        {
            string[] units = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "eleven", "twelve",
                "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen"];
            string[] tens = ["", "", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety"];
            if (n >= 1000) { add(r, n / 1000); r.Add("thousand"); if (n % 1000 != 0) add(r, n % 1000); return; }
            if (n >= 100) { add(r, n / 100); r.Add("hundred"); if (n % 100 != 0) add(r, n % 100); return; }
            if (n >= 20) { r.Add(tens[n / 10]); if (n % 10 != 0) r.Add(units[n % 10]); return; }
            r.Add(units[n]);
        }
    }

    private void enqueue(string word)
    {
        if (words.TryGetValue(word, out var clip)) _queue.Enqueue(clip);
    }

    private void say(AudioClip clip)
    {
        _queue.Clear();
        _queue.Enqueue(clip);
        _nextClipAt = 0f;
    }

    // One clip after another, on real time: the words must not run into each other, paused or not.
    private void playQueue()
    {
        if (_queue.Count == 0 || Time.UnscaledTime < _nextClipAt) return;
        if (!AccessPrefs.On(Loop.Prefs, AccessPrefs.Announcements)) { _queue.Clear(); return; }
        var clip = _queue.Dequeue();
        voice?.PlayOneShot(clip);
        _nextClipAt = Time.UnscaledTime + clip.Length * 0.92f;
    }
}
