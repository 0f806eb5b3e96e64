using Modules.Core.Modules.Scripts.Model.Item.Currency;
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Storage;

namespace Zarvo.UserRecordTool;

/// <summary>
/// "write PATH" stores a user with coins, attempts and an equipped item; "read PATH" loads it in a fresh
/// process. Both print the record's description so a test can compare the two runs.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || (args[0] != "write" && args[0] != "read"))
        {
            Console.Error.WriteLine("usage: Zarvo.UserRecordTool write|read <preferences file>");
            return 2;
        }

        var log = new Log(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        var storage = new Storage.Storage(new FilePreferences(args[1], log), log);
        var save = new SaveDataCommand.Factory(storage);
        var user = new User();
        user.Construct(save, new LoadDataCommand.Factory(storage, save));
        if (!user.Load().IsCompleted)
        {
            Console.Error.WriteLine("load did not complete");
            return 1;
        }

        if (args[0] == "write")
        {
            user.CoinsCount = 1250;
            user.Data.CurrentLevelIndex.Value = 3;
            user.Data.CurrentLevelNumber = 4;
            user.IncAttemptsCount();
            user.IncAttemptsCount();
            user.AddItem(new CrystalsCurrency { Id = "blue", Value = 7, IsEquipable = true });
            var ok = false;
            var command = new SaveDataCommand(storage, user);
            command.Completed += (_, r) => ok = r;
            command.Execute();
            if (!ok)
            {
                return 1;
            }
        }

        Console.WriteLine("just-created " + user.JustCreate);
        Console.WriteLine(Describe(user));
        return 0;
    }

    private static string Describe(User u) => string.Join(" | ",
        $"level {u.Data.CurrentLevelIndex.Value}/{u.Data.CurrentSubLevel.Value} #{u.Data.CurrentLevelNumber}",
        $"attempts {u.Data.AttemptsLevel}:{u.Data.AttemptsCount}",
        $"coins {u.CoinsCount}",
        "items " + string.Join(",", u.Data.Items.Select(i => $"{i.GetType().Name}:{i.Id}:{i.Value}:{i.IsEquipable}")),
        "equipped " + string.Join(",", u.Data.EquippedItems.Select(i => $"{i.GetType().Name}:{i.Id}:{i.Value}")));
}
