using Railshot.App;
using Railshot.Game.Flow;
using Railshot.Platform.Content;

// Scenes may name the game's components; the engine learns of them from us, not by a name of its own.
ContentTypes.UseComponentAssemblies(typeof(GameManager).Assembly);
return Cli.Run(args, Console.Out, Console.Error);
