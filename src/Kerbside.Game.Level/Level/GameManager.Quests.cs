using Kerbside.Game.Route;

namespace Kerbside.Game.Level;

// Quests and secrets: their rewards, and the quest text kept on the feedback line.
public partial class GameManager
{
    public const string MissionCompletedMessage = "Mission completed.";

    /// <summary>A secret was found: remembered for the level's end; coins count at once but the target is tested later.</summary>
    public void OnSecretFound(string name, string msg, int reward)
    {
        foundSecrets.Add(name);
        if (reward > 0) addCoins(reward);
        playHintSound();
        showFeedbackMessage(msg, 10f);
    }

    /// <summary>A quest was completed: pays, and wins the level when the target is reached outside an exchange.</summary>
    public void OnQuestCompleted(string name, int reward, bool removeFromGame)
    {
        playHintSound();
        showFeedbackMessage(MissionCompletedMessage, 10f);
        if (removeFromGame) completedQuests.Add(name);
        addCoins(reward);
        if (earnedCoins >= targetCoins && !loadingPassengers) completeLevel();
    }

    // While a quest runs its task stays on the feedback line.
    private void showQuestFeedback()
    {
        var marker = QuestManager.ins?.getCurrentQuestMarker();
        if (marker != null && feedbackText != marker.questString) showFeedbackMessage(marker.questString, 0);
    }

    /// <summary>A quest is running: stop prompts and the too-fast warning keep off the feedback line.</summary>
    public bool isQuestActive() => QuestManager.ins?.questActive ?? false;

    /// <summary>The quest manager is sending the bus to a gas station.</summary>
    public bool isHeadingToGasStation() => QuestManager.ins?.headingToGasStation ?? false;
}
