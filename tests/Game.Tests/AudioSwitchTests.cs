using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>
/// The sound switch as the saves file holds it, in every form a hand-edited or older file may have: the
/// settings screen, the music already playing and the next sound all give the same answer.
/// </summary>
public class AudioSwitchTests
{
    private const string Voice = "UIRoot/SettingPanel/settingImage/AllContain/Voice/voiceButton";

    [Theory]
    [InlineData(null, false)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("1.0", true)]
    [InlineData("0.0", false)]
    [InlineData("\"1\"", true)]
    [InlineData("\"0\"", false)]
    [InlineData("\" 1 \"", true)]
    [InlineData("2", false)]
    [InlineData("-1", false)]
    [InlineData("\"yes\"", false)]
    [InlineData("\"\"", false)]
    public void Every_stored_form_of_the_switch_gives_one_answer_everywhere(string? stored, bool off)
    {
        using var dir = new TempDataDir();
        if (stored != null)
            File.WriteAllText(Path.Combine(dir.Path, PreferenceStore.FileName), "{ \"IS_CLOSE_VOICE\": " + stored + " }");
        using var game = GameKit.Start(dataDir: dir.Path, startRun: false);
        game.Host.Step(30);
        var music = AudioManager.Instance!.unVariableManager.GetSourceByName(AudioNameConst.MAIN)!;
        Assert.True(music.IsPlaying);

        game.Host.TapUi("UIRoot/MainUi/mainUiContainer/settingButton");
        game.Host.Step(30);
        Assert.Equal(off, UserDataManager.Instance.IsCloseVoice);
        Assert.Equal(!off, ShowsOn(game));
        Assert.Equal(off, music.Mute);
        Assert.Equal(off, AudioManager.Instance.PlayVoice(AudioNameConst.JUMP, AudioType.Variable)!.Mute);

        // One tap turns whatever was shown into its opposite, everywhere, and stores it plainly.
        game.Host.TapUi(Voice);
        game.Host.Step(3);
        Assert.Equal(off ? 0 : 1, game.Prefs.GetInt(PrefKeys.IS_CLOSE_VOICE, -1));
        Assert.Equal(off, ShowsOn(game));
        Assert.Equal(!off, music.Mute);
        Assert.Equal(!off, AudioManager.Instance.PlayVoice(AudioNameConst.JUMP, AudioType.Variable)!.Mute);
    }

    private static bool ShowsOn(GameKit game)
    {
        bool on = game.Host.Find(Voice + "/onText")!.ActiveSelf;
        Assert.NotEqual(on, game.Host.Find(Voice + "/offText")!.ActiveSelf);
        return on;
    }
}
