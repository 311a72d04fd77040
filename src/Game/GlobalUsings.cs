global using System.Numerics;
global using Railshot.Platform.Core;
global using Railshot.Platform.Input;
global using Railshot.Platform.Physics;
global using Railshot.Platform.Storage;
global using Random = Railshot.Platform.Core.Random;
