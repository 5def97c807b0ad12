using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Architecture;

/// <summary>Scripts name the game's types by their simple names, whichever game project holds them.</summary>
public class ScriptTypeLookupTests
{
    [Fact]
    public void A_script_reads_names_from_every_game_project()
    {
        using var run = new LevelRun();
        run.Script("""
            until GameManager.ins.gameState == Running 3
            expect SceneNames.Splash == Splash
            expect TicketBook.RedLightTicket == 150
            expect GameManager.ins.ticket == 0
            expect VehicleMenuManager.ResetCoins == 3000
            expect GameScenes.FirstScene == Splash
            """);
    }
}
