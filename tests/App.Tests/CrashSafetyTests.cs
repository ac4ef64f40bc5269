using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Digtown.Engine.Host;

namespace Digtown.App.Tests;

/// <summary>
/// Kills a headless game (kill -9) at random moments of a scripted road (start-up, stage 1
/// played by its recorded solution, the win) and reads back what its data folder holds. The game
/// reports every completed frame and the hash of each preferences file it wrote
/// (--frame-report); after the kill the file must be whole, and be the last one reported or a
/// newer one, never an older one. The save store must read, and the game must start again on
/// the folder without finding anything to repair. Kill points come from a fixed seed;
/// DIGTOWN_CRASH_KILLS=N runs more of them by hand.
/// </summary>
public class CrashSafetyTests
{
    const int RoadFrames = 1000;
    /// <summary>Around here the stage is won and the new stage level saved.</summary>
    const int WinFrames = 846;
    static string GameDll => Path.Combine(AppContext.BaseDirectory, "Digtown.dll");
    static string Solution => Path.Combine(AppContext.BaseDirectory, "content", "Stages", "Solutions", "Stage01.txt");

    [Fact]
    public void A_game_killed_at_any_moment_of_its_road_leaves_its_progress_whole_and_current()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("DIGTOWN_CRASH_KILLS"), out int n) ? n : 6;
        var random = new Random(1515);
        for (int k = 0; k < kills; k++)
        {
            string data = Launch.TempDir();
            // Half the kills land anywhere on the road, half around the win's save.
            int killAt = k % 2 == 0 ? random.Next(1, RoadFrames) : random.Next(WinFrames - 40, WinFrames + 40);
            var (reported, saves) = RunAndKill(data, killAt, random.Next(0, 3) * 7);
            string where = $"kill {k + 1}: after frame {reported} of {killAt}, {saves.Count} save(s) reported";

            string prefs = Path.Combine(data, Prefs.FileName);
            if (File.Exists(prefs))
            {
                byte[] bytes = File.ReadAllBytes(prefs);
                string hash = Convert.ToHexString(SHA256.HashData(bytes));
                Assert.True(saves.Count == 0 || hash == saves[^1] || !saves.Contains(hash), $"{where}: the preferences went back to an older save");
                AssertWhole(bytes, where);
            }
            else Assert.True(saves.Count == 0, $"{where}: the preferences file is gone");
            AssertStoreReads(Path.Combine(data, "GameData"), where);

            var again = Launch.Run("--headless", "--frames", "3", "--data-dir", data);
            Assert.True(again.ExitCode == 0 && again.ErrorLines.Length == 0, $"{where}: the game did not start again cleanly: {again.Error}");
            Assert.Empty(Directory.GetFiles(data, Prefs.FileName + ".corrupt-*"));
        }
    }

    /// <summary>Runs the road, kills the game once it has reported frame <paramref name="killAt"/> (and a few ms more); the last frame seen and the hashes of the saves seen.</summary>
    static (int Frame, List<string> Saves) RunAndKill(string data, int killAt, int extraMilliseconds)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            [GameDll, "--headless", "--data-dir", data, "--stage", "1", "--replay", Solution, "--clock", "2026-03-02T09:00",
             "--frames", RoadFrames.ToString(CultureInfo.InvariantCulture), "--frame-report"])
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var game = Process.Start(psi)!;
        game.ErrorDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        var saves = new List<string>();
        int frame = 0;
        while (frame < killAt && game.StandardOutput.ReadLine() is { } line)
        {
            if (!line.StartsWith("frame ", StringComparison.Ordinal)) continue;
            var parts = line.Split(' ');
            frame = int.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts.Length == 4) saves.Add(parts[3]);
        }
        if (extraMilliseconds > 0) Thread.Sleep(extraMilliseconds);
        if (!game.HasExited) game.Kill();
        game.WaitForExit();
        return (frame, saves);
    }

    /// <summary>A preferences file as the game writes it: one object of entries, each one typed value.</summary>
    static void AssertWhole(byte[] bytes, string where)
    {
        using var doc = JsonDocument.Parse(bytes);
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            var value = Assert.Single(entry.Value.EnumerateObject());
            Assert.True(value.Name is "int" or "float" or "string", $"{where}: entry {entry.Name} is not a typed value");
        }
    }

    /// <summary>The save store's file, when there is one: its count of entries, then exactly those entries.</summary>
    static void AssertStoreReads(string path, string where)
    {
        if (!File.Exists(path)) return;
        using var file = new BinaryReader(File.OpenRead(path));
        int count = file.ReadInt32();
        for (int i = 0; i < count; i++)
        {
            file.BaseStream.Seek(file.ReadInt32(), SeekOrigin.Current);
            file.BaseStream.Seek(file.ReadInt32(), SeekOrigin.Current);
        }
        Assert.True(file.BaseStream.Position == file.BaseStream.Length, $"{where}: the save store file is cut or padded");
    }
}
