/*
 * Exercises the confirmation dialog, the message dialog and the feedback line through the level's
 * manager. The tests open them by method call, press buttons through scripted clicks and then
 * check visibility, text and which callbacks ran. Each waits 1.1 s first, by which time the level
 * has finished loading.
 */
using Kerbside.Engine.UI;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Windows;

public class DialogTests
{
    [Fact]
    public void A_confirmation_dialog_used_twice_runs_only_the_second_pair_of_actions()
    {
        using var run = new LevelRun();
        run.Seconds(1.1f);
        var gm = run.Manager;
        var ran = new List<string>();
        var yes = run.Ui("ConfirmationDialog/YesButton")!.GetBehaviour<Button>()!;
        var no = run.Ui("ConfirmationDialog/NoButton")!.GetBehaviour<Button>()!;

        // The dialog does not close by itself in these calls: the callback that is expected to run
        // calls closeConfirmationDialog.
        gm.showConfirmationDialog("Leave the level?", () => ran.Add("yes 1"), () => { ran.Add("no 1"); gm.closeConfirmationDialog(); });
        Assert.True(run.Ui("ConfirmationDialog")!.ActiveSelf);
        Assert.Equal("Leave the level?", run.Ui("ConfirmationDialog/Text")!.GetBehaviour<Text>()!.Content);
        run.Script("click Canvas/ConfirmationDialog/NoButton");
        Assert.False(run.Ui("ConfirmationDialog")!.ActiveSelf);
        // Closing must clear both buttons, not just the one clicked. A leftover "yes 1" would
        // otherwise run when the second dialog is confirmed.
        Assert.Equal((0, 0), (yes.OnClick.ListenerCount, no.OnClick.ListenerCount));

        gm.showConfirmationDialog("Buy this bus?", () => { ran.Add("yes 2"); gm.closeConfirmationDialog(); }, () => ran.Add("no 2"));
        Assert.Equal("Buy this bus?", run.Ui("ConfirmationDialog/Text")!.GetBehaviour<Text>()!.Content);
        run.Script("click Canvas/ConfirmationDialog/YesButton");

        // The list holds every callback in order, so it also proves that none ran twice.
        Assert.Equal(["no 1", "yes 2"], ran);
        Assert.False(run.Ui("ConfirmationDialog")!.ActiveSelf);
        Assert.Equal((0, 0), (yes.OnClick.ListenerCount, no.OnClick.ListenerCount));
    }

    [Fact]
    public void The_message_dialog_shows_its_text_until_ok()
    {
        using var run = new LevelRun();
        run.Seconds(1.1f);
        run.Manager.showMessageDialog("The bus is yours.");
        run.Script("""
            expect node:Canvas/MessageDialog.active == true
            expect text:Canvas/MessageDialog/Text == "The bus is yours."
            click Canvas/MessageDialog/OkButton
            expect node:Canvas/MessageDialog.active == false
            """);
    }

    [Fact]
    public void A_pending_close_of_an_earlier_message_hides_a_later_one()
    {
        using var run = new LevelRun();
        run.Seconds(1.1f);
        // Schedules a close 5 s from now, which the next message does not cancel.
        run.Manager.showFeedbackMessage("Refueling completed.", 5f);
        run.Seconds(3f);
        // A duration of 0 sets no close of its own, so only the earlier one can hide this text.
        run.Manager.showFeedbackMessage("Open the doors", 0);
        Assert.Equal("Open the doors", run.Manager.feedbackText);
        // 3 + 1.9 = 4.9 s after the first message, just before its close; the next 0.2 s goes past
        // it to 5.1 s.
        run.Seconds(1.9f);
        Assert.Equal("Open the doors", run.Manager.feedbackText);
        run.Seconds(0.2f);
        Assert.Equal("", run.Manager.feedbackText);
        Assert.False(run.Ui("Feedback")!.ActiveSelf);
    }
}
