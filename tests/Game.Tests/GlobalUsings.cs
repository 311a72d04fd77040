global using System.Numerics;
global using Railshot.Game.Flow;
global using Railshot.Platform.Core;
global using Railshot.Platform.Host;
global using Railshot.Platform.Storage;
global using Random = Railshot.Platform.Core.Random;
