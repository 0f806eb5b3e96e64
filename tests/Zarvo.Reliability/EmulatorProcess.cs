/*
 * Starts the emulator as a child process, reads its output until the banner gives the address, and
 * kills it on Dispose. Start blocks until that line arrives or the output ends, and both output
 * pipes are drained for as long as the child runs.
 */
using System.Diagnostics;

namespace Zarvo.Reliability;

/// <summary>
/// The services emulator in a process of its own, for measures of this process's heap that its server's buffer
/// pools must not blur.
/// </summary>
internal sealed class EmulatorProcess : IDisposable
{
    private const string Banner = "Services emulator on ";

    private readonly Process m_process;

    private EmulatorProcess(Process process, string address)
    {
        m_process = process;
        Address = address;
    }

    public string Address { get; }

    public static EmulatorProcess Start(string folder)
    {
        Directory.CreateDirectory(folder);
        var values = Path.Combine(folder, "remote-values.json");
        File.WriteAllText(values, "{}");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system choose a free port, which is why the address has to be read back
        // from the banner.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Zarvo.ServicesEmulator.dll"), "--url", "http://127.0.0.1:0", "--db", Path.Combine(folder, "emulator.db"), "--remote-values", values })
        {
            start.ArgumentList.Add(a);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("the services emulator did not start");
        // Error text is discarded but must be read, or a full pipe would block the child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            var at = line.IndexOf(Banner, StringComparison.Ordinal);
            if (at >= 0)
            {
                // The address ends at the next space, so the banner line must have one after it.
                var rest = line[(at + Banner.Length)..];
                var address = rest[..rest.IndexOf(' ', StringComparison.Ordinal)];
                _ = Task.Run(() => process.StandardOutput.ReadToEnd());
                return new EmulatorProcess(process, address);
            }
        }

        throw new InvalidOperationException($"the services emulator exited with {process.ExitCode} before it listened");
    }

    public void Dispose()
    {
        if (!m_process.HasExited)
        {
            m_process.Kill(entireProcessTree: true);
            // Kill does not wait for the end, and the caller may delete the child's folder next.
            m_process.WaitForExit();
        }

        m_process.Dispose();
    }
}
