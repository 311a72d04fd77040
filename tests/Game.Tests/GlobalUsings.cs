global using System.Numerics;
global using Railshot.Game.Flow;
global using Railshot.Platform.Core;
global using Railshot.Platform.Host;
global using Railshot.Platform.Storage;
global using Random = Railshot.Platform.Core.Random;

// The game keeps its singletons (the interface, the final round, the loading guard) in statics, as a game
// with one engine may: tests that load levels run one at a time so they never see each other's.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
