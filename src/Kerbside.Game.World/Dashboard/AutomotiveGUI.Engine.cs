using Kerbside.Engine.Audio;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Dashboard;

// The engine's dial and sound, the fuel tank and the coolant temperature.
public sealed partial class AutomotiveGUI
{
    public Text? engineTxt, fuelTxt, fuelFlowTxt, temperatureTxt;
    public RollDigitIndicator? engineRollDigit, fuelRollDigit, temperatureRollDigit;
    public PointerIndicator? enginePointer, fuelPointer, temperaturePointer;
    public SoundSource? EngineAS;

    // Engine
    public bool useEngine = true, autoRPM = true;
    public float maxRPM = 10000, engineAmplitude = 10000, engineOffSet = 0, engineFilterFactor = 0.0125f, engineTarget = 0.75f;
    public float idleEngine = 800, criticalEngine = 8000, minPitch = 0.25f, maxPitch = 2;
    // Fuel
    public bool useFuel = true, autoFuelLight = true;
    public float maxFuel = 100, fuelAmplitude = 100, fuelFilterFactor = 0.0125f, fuelTarget = 0.8f, criticalFuel = 12.5f;
    public float maxfuelFlow = 1, idlefuelFlow = 0.25f;
    /// <summary>
    /// The engine's own consumption, when a bus gives it: share of the tank per second idling, and per
    /// joule of work at the wheels (<see cref="enginePower"/>, written by the drivetrain each physics
    /// step). With both 0 the tank follows the rev counter at <see cref="maxfuelFlow"/> and <see cref="idlefuelFlow"/>.
    /// </summary>
    public float idleFuelPerSecond, fuelPerJoule;
    /// <summary>What the engine puts into the wheels now, watts.</summary>
    public float enginePower;
    // Temperature
    public bool useTemperature = true, autoTemperature = true, autoTempLight = true;
    public float temperatureAmplitude = 100, temperatureOffSet = 0, temperatureFilterFactor = 0.25f, temperatureTarget = 0.5f;
    public float maxTemperature = 100, idleTemperature = 35, criticalTemp = 75, tempFlow = 1;

    public float engine, fuel, fuelFlow, temperature;
    public float engineReNormalized, fuelReNormalized;

    public void addFuelTarget(float amount) => fuelTarget += amount;
    public void setFuelTarget(float amount) => fuelTarget = amount;
    public void playStartEngineSound() => SndPlayer.play(SndEngineStart);

    private void StepEngine()
    {
        if (autoRPM) engineTarget = MathF.Abs(speed / maxSpeed + idleEngine / engineAmplitude);
        // The engine stops with the bus, when the tank is empty, not when the slow gauge reads
        // under one per cent while the bus still drives.
        if (useFuel && fuelTarget <= 0f) engineTarget = 0;
        engineTarget = MathF.Min(MathF.Abs(engineTarget), 1);
        float e = engine + (engineAmplitude * Math.Clamp(engineTarget + engineOffSet, 0f, 1f) - engine) * F(engineFilterFactor);
        engine = e < 0.01f && engineTarget == 0 ? 0 : e;
        engineReNormalized = Math.Clamp((engine - engineOffSet) / engineAmplitude, 0f, 1f);
        if (useFuel && fuel == 0) { engineTarget = 0; engine = 0; }
        if (EngineAS != null && EngineAS.Enabled)
        {
            if (!EngineAS.IsPlaying && engineTarget > 0) EngineAS.Play();
            if (engineReNormalized > 0.01f) EngineAS.Pitch = minPitch + engineReNormalized * (maxPitch - minPitch);
            else { EngineAS.Stop(); EngineAS.Pitch = 1; }
        }
        engineRollDigit?.setValue(engine);
        enginePointer?.setValue(engine / maxRPM);
        if (Shown(engineTxt)) GaugeMath.SetText(engineTxt, GaugeMath.Format(engine, "##0"));
    }

    private void StepFuel(float dt)
    {
        if (engine == 0) fuelFlow = 0;
        else if (idleFuelPerSecond > 0 || fuelPerJoule > 0)
        {
            // Burnt by the work the engine does (throttle times revolutions), plus its idle.
            fuelFlow = (idleFuelPerSecond + fuelPerJoule * MathF.Max(0f, enginePower)) * dt * 100f;
            fuelTarget -= fuelFlow / 100f;
        }
        else if (maxfuelFlow == 0 && idlefuelFlow == 0) fuelFlow = 0;
        else
        {
            float s = maxfuelFlow * engineReNormalized;
            float rate = s > maxfuelFlow ? maxfuelFlow : s < idlefuelFlow ? idlefuelFlow : s;
            fuelFlow = rate * dt / 0.6f;
            fuelTarget -= fuelFlow / 100f;
        }
        if (fuelTarget < 0) fuelTarget = 0;
        float v = MathF.Max(0, fuel + (fuelTarget * fuelAmplitude - fuel) * F(fuelFilterFactor));
        fuel = v < 0.01f && fuelTarget == 0 ? 0 : v;
        fuelReNormalized = fuel / fuelAmplitude;
        if (autoFuelLight)
        {
            if (fuel <= criticalFuel && fuelTarget <= criticalFuel / fuelAmplitude) fuelIsOn = true;
            else if (fuel > criticalFuel) fuelIsOn = false;
        }
        fuelRollDigit?.setValue(fuel);
        fuelPointer?.setValue(fuel / maxFuel);
        if (Shown(fuelTxt)) GaugeMath.SetText(fuelTxt, GaugeMath.Format(fuel, "##0"));
        if (Shown(fuelFlowTxt)) GaugeMath.SetText(fuelFlowTxt, GaugeMath.Format(fuelAmplitude * fuelFlow, "##0.0"));
    }

    private void StepTemperature(float dt)
    {
        float T = temperatureTarget;
        if (autoTemperature)
        {
            float r = engineReNormalized, k = tempFlow;
            if (useFuel && fuel == 0) T += dt * k * 3 * (0 - T) / 60;
            else if (r >= criticalEngine / engineAmplitude) T += 1.5f * r * k * dt / 60;
            else if (engineTarget == 0) T += dt * k * 3 * (0 - T) / 60;
            else
            {
                float i = idleTemperature / temperatureAmplitude;
                if (r < i || r < T) T += dt * k * 3 * (i - T) / 60;
                else T += dt * (r - T) * k / 60;
            }
        }
        temperatureTarget = Math.Clamp(T, 0f, 1f);
        temperature += (temperatureAmplitude * temperatureTarget + temperatureOffSet - temperature) * F(temperatureFilterFactor);
        if (autoTempLight) temperatureIsOn = temperature >= criticalTemp;
        temperatureRollDigit?.setValue(temperature);
        temperaturePointer?.setValue(temperature / maxTemperature);
        if (Shown(temperatureTxt)) GaugeMath.SetText(temperatureTxt, GaugeMath.Format(temperature, "##0"));
    }
}
