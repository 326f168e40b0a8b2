using Emberhall.Content;
using Emberhall.Content.Scenes;
using Emberhall.Desktop;
using Emberhall.Desktop.Audio;
using Emberhall.Desktop.Cli;

var parsed = CommandLine.Parse(args, GameContent.SceneNames, Console.Out, Console.Error, new CommandLine.Stages(GameScene.Name, GameScene.StageNames));
if (parsed.Handled) return parsed.ExitCode;
// The sound device opens with the window; without one the game runs silent.
return DesktopApp.Run(parsed.Options!, world =>
{
    var audio = new RaylibAudioBackend();
    audio.Init(world);
    return audio;
});
