using System.Diagnostics;
using System.Globalization;
using Brastow.Engine;
using Brastow.Engine.Physics;
using Brastow.Game.Missions;
using Brastow.Game.Setup;
using Brastow.Game.Shell;
using Brastow.Kits;

namespace Brastow.Bench;

/// <summary>
/// <c>-- levels</c>: how long each story level and the arena take from their file to the first frame of play,
/// headless (read and check the file, build the gameplay scene, run the first frame that spawns the enemies),
/// and the navigation grid built afterwards on the first enemy's or the bot's first need. A plain timed run.
/// </summary>
public static class LevelLoad
{
    public static void Run(TextWriter output, int rounds = 5)
    {
        var ms = (long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        var levels = LevelSet.Load(Path.Combine(AppContext.BaseDirectory, LevelLibrary.FolderName)).Story.Count;
        output.WriteLine("level  first (ms)  median of later rounds (ms)  nav grid (ms)  solids  enemies");
        for (var n = 0; n <= levels; n++)
        {
            var times = new List<double>();
            double nav = 0;
            int solids = 0, enemies = 0;
            for (var round = 0; round < rounds; round++)
            {
                ProcessState.ResetForTest();
                GameSetup.Install();
                var host = new HeadlessHost();
                var t0 = Stopwatch.GetTimestamp();
                // The file is read afresh in every round: the library reads it on first use after a reset.
                Constants.sceneToLoad = n == 0 ? 2 : 1;
                Constants.selectedLevel = Math.Max(1, n);
                SceneManager.LoadNow(SceneNames.Desert);
                host.Frame();
                var t1 = Stopwatch.GetTimestamp();
                NavGrid.ForScene();
                var t2 = Stopwatch.GetTimestamp();
                times.Add(ms(t1 - t0));
                nav = ms(t2 - t1);
                solids = GameObject.FindObjectsOfType<Collider>().Count;
                enemies = GameObject.FindObjectsOfType<EnemyAI>().Count;
            }
            var later = times.Skip(1).Order().ToList();
            var median = later.Count == 0 ? times[0] : later[later.Count / 2];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(n == 0 ? "arena" : n.ToString(CultureInfo.InvariantCulture)),-6} {times[0],10:0.0}  {median,27:0.0}  {nav,13:0.0}  {solids,6}  {enemies,7}"));
        }
        ProcessState.Reset();
    }
}
