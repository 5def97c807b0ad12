/*
 * Writes a preferences file holding one entry of the wrong type, opens a store on it and checks
 * that the default control is kept. The theory loads ControlBindings directly and listens to the
 * log for the warning; the fact passes such a store to a whole level and drives with W. The log
 * event is shared by the process, so the class sits in the SharedLog collection, whose tests do
 * not run in parallel with each other.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Storage;
using Kerbside.Game.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Bus;

/// <summary>A binding stored as the wrong kind of value (a hand edit, another version) falls back to its default and says so.</summary>
[Collection(SharedLog.Name)]
public sealed class StoredBindingKindTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets a folder of its own and
    /// Dispose removes it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbside-bindkind-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// The entry is pasted as raw JSON into the entries array, so it must be one complete object.
    /// The file is written before the store is opened on that folder.
    /// </summary>
    private PrefsStore storeWith(string entry)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, PrefsPaths.FileName), "{\"version\":1,\"entries\":[" + entry + "]}");
        return new PrefsStore(_dir);
    }

    /// <summary>
    /// The type counts, not just the value: a curve stored as int 2 is turned down although 2 would
    /// be a usable number.
    /// </summary>
    [Theory]
    [InlineData("""{"key":"Binding_Gas_1","type":"int","value":5}""", "stored Binding_Gas_1 is int 5, not a key or pad button's name; using W")]
    [InlineData("""{"key":"Binding_Gas_1","type":"float","value":0.5}""", "stored Binding_Gas_1 is float 0.5, not a key or pad button's name; using W")]
    [InlineData("""{"key":"Binding_Doors_2","type":"int","value":0}""", "stored Binding_Doors_2 is int 0, not a key or pad button's name; using Pad South")]
    [InlineData("""{"key":"PadSteer_DeadZone","type":"string","value":"wide"}""", "stored PadSteer_DeadZone is string wide, not a number the pad's response can use; using 0.15")]
    [InlineData("""{"key":"PadGas_Curve","type":"int","value":2}""", "stored PadGas_Curve is int 2, not a number the pad's response can use; using 1")]
    public void A_binding_of_the_wrong_kind_keeps_its_default_and_names_itself_in_the_log(string entry, string warning)
    {
        var store = storeWith(entry);
        var lines = new List<string>();
        void Keep(string l) { lock (lines) lines.Add(l); }
        Log.LineWritten += Keep;
        ControlBindings read;
        // The finally takes the listener off even if loading throws; otherwise it would go on
        // collecting lines from later tests.
        try { read = ControlBindings.Load(store); }
        finally { Log.LineWritten -= Keep; }

        // Compares every slot and axis, not just the damaged one, so a bad entry may not disturb
        // its neighbours either.
        var defaults = new ControlBindings();
        foreach (var action in ControlBindings.Actions)
            for (int slot = 0; slot < ControlBindings.Slots; slot++)
                Assert.Equal(defaults[action, slot], read[action, slot]);
        foreach (var axis in ControlBindings.Axes) Assert.Equal(defaults.Response(axis), read.Response(axis));
        Assert.Contains("[warn] " + warning, lines);
    }

    [Fact]
    public void With_a_number_stored_for_the_gas_key_W_still_drives_the_bus()
    {
        using var run = new LevelRun(store: storeWith("""{"key":"Binding_Gas_1","type":"int","value":5}"""));
        run.Running().OnFlatGround();
        var from = run.Bus().Node.Position;
        run.Hold(Key.W);
        run.Seconds(2f);
        run.Let(Key.W);
        Assert.True(run.Travelled(from) > 1f, $"the bus moved {run.Travelled(from)} m on W");
    }
}
