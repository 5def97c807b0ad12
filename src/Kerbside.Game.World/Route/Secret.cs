using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Content;
using Kerbside.Game.Level;

namespace Kerbside.Game.Route;

/// <summary>
/// A hidden, glowing pick-up that gives coins, a bus or fuel. The bus's sensor calls
/// <see cref="getSecret"/> when it drives into the secret's trigger; the find is claimed only
/// when the level is completed, and a claimed secret is gone from the level for good.
/// </summary>
public sealed class Secret : Behaviour
{
    public const string SecretTag = Tags.Secret;
    /// <summary>Half the glow's period, seconds.</summary>
    public const float GlowHalfPeriod = 0.4f;

    public SecretType secretType = SecretType.Coins;
    /// <summary>Name of the bus a <see cref="SecretType.Bus"/> secret gives.</summary>
    public string displayName = "";
    public int busIndex = -1;
    /// <summary>Coins of a <see cref="SecretType.Coins"/> secret.</summary>
    public int amountInt = 1;
    /// <summary>Tank level a <see cref="SecretType.Fuel"/> secret sets.</summary>
    public float amountFloat = 1f;
    public Material? mat;

    private bool _taken;

    protected override void Start()
    {
        if (Loop.Prefs.GetInt(PrefsKeys.SecretFound(Node.Name), 0) == 1) Destroy(Node);
    }

    protected override void FixedUpdate() => Glow.Apply(mat, Time.Time, GlowHalfPeriod);

    /// <summary>The bus found the secret: its gift is noted for the level's end, and the secret goes.</summary>
    public void getSecret()
    {
        // The secret goes at the end of the frame; a second report before then must not pay twice.
        if (_taken) return;
        _taken = true;
        var gm = IGameManager.ins;
        string msg;
        int reward = 0;
        switch (secretType)
        {
            case SecretType.Fuel:
                gm?.setBusFuel(amountFloat);
                msg = "You got some fuel. Finish the level to claim.";
                break;
            case SecretType.Bus:
                bool owned = Loop.Prefs.GetInt(PrefsKeys.VehiclePurchased(busIndex), 0) == 1;
                if (!owned && gm != null) gm.busToUnlock = busIndex;
                msg = "You unlocked " + displayName + (owned ? " but you already have it!" : ". Finish the level to claim.");
                break;
            case SecretType.Coins:
                msg = "You got " + amountInt.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins. Finish the level to claim.";
                reward = amountInt;
                break;
            default:
                msg = "";
                break;
        }
        gm?.OnSecretFound(Node.Name, msg, reward);
        Destroy(Node);
    }
}
