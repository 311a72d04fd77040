global using System.Numerics;
global using Railshot.Platform.Core;
global using Quaternion = System.Numerics.Quaternion;
global using Random = Railshot.Platform.Core.Random;
global using Vector2 = System.Numerics.Vector2;
global using Vector3 = System.Numerics.Vector3;
