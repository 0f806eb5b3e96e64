/*
 * Times one frame of the demo scene run by the engine against a plain Raylib loop that draws a
 * frozen copy of it. Setup starts the host, loads the scene and lets it run, then flattens its
 * renderers, labels and particles into lists that the baseline walks without touching the engine.
 * Both benchmarks draw through the one window the host holds, so Setup must come first and Cleanup
 * last.
 */
using Zarvo.Platform.Assets;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Zarvo.Desktop.Hosting;
using Zarvo.Desktop.Rendering;
using Zarvo.App;
using Zarvo.App.DevTools;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Rendering;

namespace Zarvo.Benchmarks.Rendering;

/// <summary>
/// One windowed frame of the demo scene through the engine and the desktop renderer, against a bare
/// Raylib loop drawing the same meshes, labels and particles in the same window. Needs a display:
/// <c>xvfb-run -a dotnet run -c Release --project bench/Zarvo.Benchmarks -- --filter '*DemoFrame*'</c>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class DemoFrameBenchmark
{
    private readonly List<(Model Model, Vector3 Position, Vector3 Axis, float Angle, Vector3 Scale, Raylib_cs.Color Tint)> m_bare = new();
    private readonly List<(string Text, Vector3 Position, int Size)> m_labels = new();
    private readonly List<(Vector3 Position, float Size, Raylib_cs.Color Tint)> m_particles = new();
    private DesktopHost m_host = null!;
    private Camera3D m_camera;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new DesktopHost(new Log(), new DesktopHostOptions());
        m_host.Engine.Time.TargetFrameRate = 0;
        ProgramScenes.Register(m_host.Engine, new AssetCatalogue());
        m_host.Engine.Scenes.LoadScene(DemoScene.Name);
        m_host.Run(120);

        // The bare loop draws a snapshot of the same scene with plain Raylib calls.
        var world = m_host.Engine.Services.Get<RenderWorld>();
        var camera = world.MainCamera!;
        m_camera = new Camera3D
        {
            Position = camera.Transform.Position,
            Target = camera.Transform.Position + camera.Transform.Forward,
            Up = Vector3.UnitY,
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        foreach (var r in world.Renderers)
        {
            var model = Raylib.LoadModelFromMesh(GpuMesh.Upload(r.Mesh!).Mesh);
            // DrawModelEx wants an axis and an angle in degrees, so the quaternion is converted: W
            // = 0.7071 gives 2 * acos(W), about 90 degrees. The clamp keeps a W rounded just past
            // 1 from making Acos return NaN.
            var q = r.Transform.Rotation;
            var angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f)) * 180f / MathF.PI;
            var axis = new Vector3(q.X, q.Y, q.Z);
            // With no rotation X, Y and Z are all zero and normalising them would give NaN; the
            // angle is then 0, so any unit axis will do.
            axis = axis.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(axis);
            var (cr, cg, cb, ca) = r.SharedMaterial!.Color.ToBytes();
            m_bare.Add((model, r.Transform.Position, axis, angle, r.Transform.LossyScale, new Raylib_cs.Color(cr, cg, cb, ca)));
        }

        foreach (var l in world.Labels)
        {
            m_labels.Add((l.Text, l.WorldPosition, (int)l.FontSize));
        }

        foreach (var e in world.Emitters)
        {
            foreach (var p in e.Particles)
            {
                var (pr, pg, pb, pa) = e.ColorOf(p).ToBytes();
                m_particles.Add((p.Position, e.SizeOf(p), new Raylib_cs.Color(pr, pg, pb, pa)));
            }
        }

        // Raylib's own frame limiter would make EndDrawing wait, and the baseline would then time
        // that wait instead of the drawing.
        Raylib.SetTargetFPS(0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Models are released before the host goes, since freeing GPU buffers needs the graphics
        // context still alive.
        foreach (var b in m_bare)
        {
            Raylib.UnloadModel(b.Model);
        }

        m_host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylibFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(91, 143, 214, 255));
        Raylib.BeginMode3D(m_camera);
        foreach (var (model, position, axis, angle, scale, tint) in m_bare)
        {
            Raylib.DrawModelEx(model, position, axis, angle, scale, tint);
        }

        foreach (var (position, size, tint) in m_particles)
        {
            Raylib.DrawCubeV(position, new Vector3(size), tint);
        }

        Raylib.EndMode3D();
        // DrawText works in screen pixels, so labels come after the 3D mode ends, each projected
        // through the same snapshot camera.
        foreach (var (text, position, size) in m_labels)
        {
            var at = Raylib.GetWorldToScreen(position, m_camera);
            Raylib.DrawText(text, (int)at.X, (int)at.Y, size, Raylib_cs.Color.White);
        }

        Raylib.EndDrawing();
    }

    [Benchmark]
    public void DemoSceneFrame() => m_host.RunFrame();
}
