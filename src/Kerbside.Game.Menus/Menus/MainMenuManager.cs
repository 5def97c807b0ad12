using Kerbside.Engine.Core;

namespace Kerbside.Game.Menus;

/// <summary>
/// The main menu: the way to the city tours (the showroom, then the map), to the chapters and to the
/// garage. Escape asks before quitting, through the menu's <see cref="QuitPrompt"/>.
/// </summary>
public sealed class MainMenuManager : Behaviour
{
    public SceneNode? loadingImage;
    private bool loading;

    protected override void Awake() => Loop.Time.TimeScale = 1f;

    protected override void Start()
    {
        App.KeepScreenAwake = true;
        loadingImage?.SetActive(false);
    }

    /// <summary>To the showroom.</summary>
    public void loadVehicleMenu()
    {
        if (!begin()) return;
        MenuSounds.click();
        Loop.Scenes.LoadScene(SceneNames.VehicleSelect);
    }

    public void loadLevels() => leaveFor(SceneNames.BusSelect);

    public void loadGarage() => leaveFor(SceneNames.VehicleMenu);

    private void leaveFor(string scene)
    {
        if (!begin()) return;
        MenuSounds.click();
        Loop.Scenes.LoadScene(scene);
    }

    private bool begin()
    {
        if (loading) return false;
        loading = true;
        loadingImage?.SetActive(true);
        return true;
    }
}
