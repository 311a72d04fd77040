using Railshot.Platform.Tests.Support;

namespace Railshot.Platform.Tests.Build;

/// <summary>
/// The engine's libraries stay behind it: a project that references Platform the way the game does
/// cannot name Raylib, Jitter2 or SQLite types. Builds a throw-away project against the built engine.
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

        var (code, stdout, stderr) = ChildProcess.Run("dotnet",
            new[] { "build", "Probe.csproj", "-c", configuration, "-p:BuildProjectReferences=false", "-nologo", "-v", "quiet" }, _dir);
        var output = stdout + stderr;

        Assert.NotEqual(0, code);
        foreach (var file in new[] { "UsesRaylib.cs", "UsesJitter.cs", "UsesSqlite.cs" })
            Assert.Matches($@"{file}\(1,\d+\): error CS0(246|234)", output);
        Assert.DoesNotContain("UsesEngine.cs", output);
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Railshot.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Railshot.sln not found above " + AppContext.BaseDirectory);
    }
}
