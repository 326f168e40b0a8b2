using Emberhall.Content;
using Emberhall.Desktop;
using Emberhall.Desktop.Cli;

var parsed = CommandLine.Parse(args, GameContent.SceneNames, Console.Out, Console.Error);
if (parsed.Handled) return parsed.ExitCode;
return DesktopApp.Run(parsed.Options!);
