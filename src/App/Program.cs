using Railshot.App;
using Railshot.Game.Flow;
using Railshot.Platform.Animation;
using Railshot.Platform.Content;
using Railshot.Platform.Core;
using Railshot.Platform.Physics;

// Scenes may name the game's components; the engine learns of them from us, not by a name of its own.
ContentTypes.UseComponentAssemblies(typeof(GameManager).Assembly);
// The game steps its physics threaded (the repeatable solve order gives the same run for a seed either way).
PhysicsWorld.DefaultMultithreaded = true;
// The animation files' reader compiles on a worker while the main thread opens the store and the window.
if (ContentRoot.Find() is { } content) _ = MotionAssets.WarmUp(content);
// So do the copies of the components (a projectile's first shot copies its template).
_ = ContentTypes.Default.PrepareCopies();
return Cli.Run(args, Console.Out, Console.Error);
