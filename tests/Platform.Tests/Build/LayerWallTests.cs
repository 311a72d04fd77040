using System.Reflection;
using System.Reflection.Emit;
using Railshot.Platform.Tests.Support;

namespace Railshot.Platform.Tests.Build;

/// <summary>
/// The engine's libraries stay behind it: a project that references Platform the way the game does
/// cannot name Raylib, Jitter2 or SQLite types, nor the engine's own classes built on Raylib (the window,
/// the renderer, the sound card, the input devices), which only the app reaches. Builds a throw-away
/// project against the built engine, and reads the engine's code for public types that touch Raylib.
/// </summary>
[Trait("Category", "Build")]
public sealed class LayerWallTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railshot-wall-" + Guid.NewGuid().ToString("N"));

    public LayerWallTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_project_on_the_engine_cannot_name_the_libraries_behind_it()
    {
        var root = RepoRoot();
        var platform = Path.Combine(root, "src", "Platform", "Platform.csproj");
        var configuration = typeof(LayerWallTests).Assembly.Location.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
        File.WriteAllText(Path.Combine(_dir, "Probe.csproj"), $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <TargetFramework>net10.0</TargetFramework>
                <ImplicitUsings>enable</ImplicitUsings>
                <Nullable>enable</Nullable>
                <ManagePackageVersionsCentrally>false</ManagePackageVersionsCentrally>
              </PropertyGroup>
              <ItemGroup>
                <ProjectReference Include="{platform}" />
              </ItemGroup>
            </Project>
            """);
        // One file per library, and one engine type that must still be in reach. Each names its type in a
        // declaration: the compiler reports every declaration error before it binds any method body.
        File.WriteAllText(Path.Combine(_dir, "UsesRaylib.cs"), "static class A { static Raylib_cs.Color C => default; }");
        File.WriteAllText(Path.Combine(_dir, "UsesJitter.cs"), "static class B { static Jitter2.World? W => null; }");
        File.WriteAllText(Path.Combine(_dir, "UsesSqlite.cs"), "static class C { static Microsoft.Data.Sqlite.SqliteConnection? S => null; }");
        File.WriteAllText(Path.Combine(_dir, "UsesEngine.cs"), "static class D { static System.Type T => typeof(Railshot.Platform.Core.Component); }");
        File.WriteAllText(Path.Combine(_dir, "UsesRenderer.cs"), "static class E { static Railshot.Platform.Rendering.Raylib.RaylibRenderBackend? R => null; }");
        File.WriteAllText(Path.Combine(_dir, "UsesWindow.cs"), "static class F { static Railshot.Platform.Host.WindowHost? W => null; }");

        var (code, stdout, stderr) = ChildProcess.Run("dotnet",
            new[] { "build", "Probe.csproj", "-c", configuration, "-p:BuildProjectReferences=false", "-nologo", "-v", "quiet" }, _dir);
        var output = stdout + stderr;

        Assert.NotEqual(0, code);
        foreach (var file in new[] { "UsesRaylib.cs", "UsesJitter.cs", "UsesSqlite.cs" })
            Assert.Matches($@"{file}\(1,\d+\): error CS0(246|234)", output);
        foreach (var file in new[] { "UsesRenderer.cs", "UsesWindow.cs" })
            Assert.Matches($@"{file}\(1,\d+\): error CS0(122|234)", output);
        Assert.DoesNotContain("UsesEngine.cs", output);
    }

    /// <summary>
    /// Every public engine type, with the lambdas, iterators and async bodies the compiler made of its
    /// code: none has a Raylib type in a field, a signature or a base, or calls into Raylib. The classes
    /// that wrap Raylib are internal, and the app reaches them through the engine's internals.
    /// </summary>
    [Fact]
    public void No_public_engine_type_is_built_on_Raylib()
    {
        var offenders = typeof(Railshot.Platform.Core.Engine).Assembly.GetTypes()
            .Where(t => t.IsVisible)
            .Select(t => (Type: t, Touches: RaylibTouches(t).Distinct().Take(3).ToList()))
            .Where(x => x.Touches.Count > 0)
            .Select(x => $"{x.Type.FullName} ({string.Join("; ", x.Touches)})")
            .ToList();
        Assert.Empty(offenders);
    }

    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>A type from Raylib, or one of the engine's own wrappers in the Raylib renderer's namespace.</summary>
    private static bool IsRaylib(Type? t)
    {
        if (t is null) return false;
        if (t.HasElementType) return IsRaylib(t.GetElementType());
        if (t.IsGenericType && !t.IsGenericTypeDefinition && t.GetGenericArguments().Any(IsRaylib)) return true;
        return t.Assembly.GetName().Name == "Raylib-cs" || t.Namespace == "Railshot.Platform.Rendering.Raylib";
    }

    private static IEnumerable<string> RaylibTouches(Type type)
    {
        if (IsRaylib(type.BaseType)) yield return "base " + type.BaseType;
        foreach (var i in type.GetInterfaces().Where(IsRaylib)) yield return "interface " + i;
        foreach (var f in type.GetFields(Everything).Where(f => IsRaylib(f.FieldType))) yield return "field " + f.Name;
        foreach (var m in type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything)))
        {
            if (m is MethodInfo mi && IsRaylib(mi.ReturnType)) yield return "returns from " + m.Name;
            if (m.GetParameters().Any(p => IsRaylib(p.ParameterType))) yield return "takes in " + m.Name;
            foreach (var used in ReferencedMembers(m).Where(u => IsRaylib(u as Type ?? u.DeclaringType)))
                yield return $"{m.Name} uses {used.DeclaringType?.Name ?? used.Name}.{used.Name}";
        }
        // What the compiler made of the type's lambdas, iterators and async methods is the type's own code.
        foreach (var nested in type.GetNestedTypes(BindingFlags.NonPublic).Where(n => n.Name.StartsWith('<')))
            foreach (var touch in RaylibTouches(nested))
                yield return touch;
    }

    /// <summary>The types, fields and methods a method body names, read from its IL.</summary>
    private static IEnumerable<MemberInfo> ReferencedMembers(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int at = 0; at < il.Length;)
        {
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    MemberInfo? member = null;
                    try { member = method.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs); }
                    catch (ArgumentException) { }
                    if (member is not null) yield return member;
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    at += 1;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    at += 8;
                    break;
                default:
                    at += 4;
                    break;
            }
        }
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Railshot.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Railshot.sln not found above " + AppContext.BaseDirectory);
    }
}
