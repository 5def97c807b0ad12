using System.Collections;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Bus;
using Kerbside.Game.Content;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Level;

// Crashes into traffic and the police-crash scene.
public partial class GameManager
{
    /// <summary>The crash that ends the level.</summary>
    public const int CrashLimit = 5;

    /// <summary>What each counted crash of this run hit, in order; the level-end window lists them.</summary>
    public readonly List<string> crashes = new();

    /// <summary>"Crash! 2 of 5": the feedback line's words for the crash just counted.</summary>
    public static string CrashMessage(int count) => $"Crash! {count} of {CrashLimit}";

    /// <summary>One crash into traffic, reported by the bus's collision sensor with the kind of car it hit.</summary>
    public void OnBusCrashed(string? what = null)
    {
        crashCount += 1;
        crashes.Add(what ?? "car");
        int starsBefore = levelStars;
        if (crashCount >= 5)
        {
            failReason = 2;
            levelStars = 0;
            updateTopPanelStars(0);
            // The fifth crash ends the level at once, without the failure routine's pause.
            gameState = GameState.LevelFailed;
            startBrakeLights();
        }
        else if (crashCount == 3)
        {
            levelStars = 1;
            updateTopPanelStars(1);
        }
        else if (crashCount == 1)
        {
            levelStars = 2;
            updateTopPanelStars(2);
        }

        // The player sees what the crash cost: the line with the count, and the star that goes.
        showFeedbackMessage(CrashMessage(crashCount), 3f);
        if (levelStars < starsBefore && starsBefore is >= 1 and <= 3) StartRoutine(loseStarAnimation(starsBefore), nameof(loseStarAnimation));

        if (passengersOnBoard >= 4)
        {
            playCrowdPanicSound();
            busAmbiance?.SendMessage(nameof(BusAmbiance.playAngryCrowdAmbiance), 15f);
        }
    }

    /// <summary>The bus hit a police car while running (reported by its contact sensor): 3 s later the police step in.</summary>
    public void startPoliceCrashAnimation(Collision collision)
    {
        gameState = GameState.StartPoliceCrashAnimation;
        crashAnimationCar = collision.Node;
        crashCollision = collision;
        // The contact record is reused by later physics steps; keep the point of this hit.
        crashContactPoint = collision.ContactCount > 0 ? collision.GetContact(0).Point : collision.Node.Position;
        Invoke(nameof(OnPoliceCrashAnimation), 3f);
    }

    /// <summary>The police-crash scene: the bus stops dead, an officer walks up, and the level fails 5 s later.</summary>
    public void OnPoliceCrashAnimation()
    {
        if (gameState == GameState.PoliceCrashAnimation) return;
        gameState = GameState.PoliceCrashAnimation;
        var busNode = bus?.Node;
        busNode?.Find(VehicleNodes.Driver)?.SetActive(false);
        canvas?.Find(UiPaths.AccelerationControlPanel)?.SetActive(false);
        canvas?.Find(UiPaths.SteeringControlPanel)?.SetActive(false);
        setBusKinematic();

        if (busNode != null)
        {
            // Back the bus off the car by 1.5 m, keeping its height.
            var position = busNode.Position;
            float height = position.Y;
            var toContact = crashContactPoint - position;
            float distance = toContact.Length();
            var dir = distance > 1e-5f ? toContact / distance : Vector3.Zero;
            position -= dir * 1.5f;
            position.Y = height;
            busNode.Position = position;
        }

        startBrakeLights();

        var car = crashAnimationCar;
        var driverSpawn = car?.Find(VehicleNodes.DriverSpawn);
        if (policePrefabs.Length > 0 && driverSpawn != null)
        {
            var officer = Instantiate(policePrefabs[Rng.Range(0, policePrefabs.Length)], driverSpawn.Position, driverSpawn.Rotation);
            freezeOfficer(officer);
            officer.SendMessage(nameof(AIPeople.startCrashAnimation));
        }
        var playerSpawn = car?.Find(VehicleNodes.PlayerSpawn);
        var camera = Scene.FindWithTag(Tags.MainCamera);
        if (playerSpawn != null && camera != null) camera.SetPositionAndRotation(playerSpawn.Position, playerSpawn.Rotation);

        playPoliceRadioSound();
        failReason = 3;
        Invoke(nameof(setLevelFailed), 5f);
    }

    /// <summary>The level-end summary's crash line: "None", or the count and what was hit ("2 of 5: Hatchback, Taxi").</summary>
    private void showCrashList(SceneNode? bg)
    {
        var count = bg?.Find("EarnSummary/CrashesText");
        setText(count, crashes.Count == 0 ? "None" : $"{crashes.Count} of {CrashLimit}");
        // Red only when there is something to regret.
        if (count?.GetBehaviour<Engine.UI.Text>() is { } t) t.Color = crashes.Count == 0 ? Content.Ui.UiStyle.TextColor : Content.Ui.UiStyle.Bad;
        setText(bg?.Find("EarnSummary/CrashesLabel"), crashes.Count == 0 ? "Crashes" : "Crashes: " + string.Join(", ", crashes));
    }

    /// <summary>The top panel's star <paramref name="star"/> swells and fades out over 0.8 s, then stays clear.</summary>
    public IEnumerator loseStarAnimation(int star)
    {
        var node = topPanel?.Find("Stars/" + starName(star));
        if (node == null) yield break;
        var scale = node.LocalScale;
        const float seconds = 0.8f;
        for (float t = 0f; t < seconds; t += Time.DeltaTime)
        {
            float k = t / seconds;
            node.LocalScale = scale * (1f + 0.8f * k);
            setImageAlpha(node, 1f - k);
            yield return Wait.Frame;
        }
        node.LocalScale = scale;
        // The panel may have moved on meanwhile (a restart of the stars); what it draws now stands.
        setImageAlpha(node, star <= topPanelStars ? 1f : 0f);
    }

    private void startBrakeLights()
    {
        if (brakeLightAnimationStarted) return;
        brakeLightAnimationStarted = true;
        StartRoutine(brakeLightsAnimatin(), nameof(brakeLightsAnimatin));
    }

    /// <summary>Blinks the bus's brake lamps for as long as the level lives.</summary>
    public IEnumerator brakeLightsAnimatin()
    {
        brakeLightAnimationStarted = true;
        while (true)
        {
            setBrakeLamps(true);
            yield return Wait.Seconds(0.7f);
            setBrakeLamps(false);
            yield return Wait.Seconds(0.7f);
        }
    }
}
