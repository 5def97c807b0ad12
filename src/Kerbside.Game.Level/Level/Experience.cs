namespace Kerbside.Game.Level;

/// <summary>
/// Experience, the showroom's second requirement, is earned by play: a won level gives one point per
/// passenger who boarded in the run and ten per star of the run. A lost or abandoned level gives
/// none, as it gives no coins. The total is kept in "xp" and shown in the menus' top bar.
/// </summary>
public static class Experience
{
    public const int PerPassenger = 1;
    public const int PerStar = 10;

    public static int ForRun(int passengersBoarded, int stars) =>
        Saturating.Add(Saturating.Multiply(Math.Max(0, passengersBoarded), PerPassenger), Saturating.Multiply(Math.Clamp(stars, 0, 3), PerStar));
}
