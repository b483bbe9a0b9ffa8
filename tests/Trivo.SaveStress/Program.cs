using Trivo.Engine.Core;
using Trivo.Game.Profile;

// Saves the profile over and over until it is killed, so a test can kill it mid-write and check
// that "profile.bin" still holds one whole profile. Every save n stores n coins, 2n stars and
// n mod 60 won levels, so a file mixing two saves shows.
//   Trivo.SaveStress DATA_DIR
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Trivo.SaveStress DATA_DIR");
    return 2;
}
App.Init(new EngineOptions { DataDirectory = args[0], Seed = 1 });
var profile = new PlayerProfile(new ItemsDB());
profile.InitWithDefaults();
for (ulong n = 1; ; n++)
{
    profile.Coins = n;
    profile.Stars = (uint)(2 * n);
    if (n % 60 == 0) profile = Reset(profile);
    else profile.SetLevelProgress((ushort)(n % 60), (byte)(n % 3 + 1));
    profile.Save(false);
    if (n == 1) Console.WriteLine("saving");
}

static PlayerProfile Reset(PlayerProfile old)
{
    var fresh = new PlayerProfile(new ItemsDB());
    fresh.InitWithDefaults();
    fresh.PlayerName = old.PlayerName;
    fresh.Coins = old.Coins;
    fresh.Stars = old.Stars;
    return fresh;
}
