using Railshot.App;
using Railshot.Platform.Physics;

// The game steps its physics threaded (the repeatable solve order gives the same run for a seed either way).
PhysicsWorld.DefaultMultithreaded = true;
return Cli.Run(args, Console.Out, Console.Error);
