global using System.Numerics;
global using Railshot.Platform.Core;
global using Railshot.Platform.Host;
global using Random = Railshot.Platform.Core.Random;
