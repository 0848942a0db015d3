/*
 * Tests that coins dropped by dying zombies are banked into the profile and that the bank's text
 * line follows the purse. The constructor prepares a data folder, a ZombieManager and an inactive
 * coin template; MakeBank and KillZombie then supply the two sides of each test. The purse is
 * reached through the shared Profile.Instance, so a test that needs a certain balance sets it
 * before making the bank.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Physics;
using Kivo.Engine.Platform;
using Kivo.Engine.UI;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.battle;

public sealed class CoinBankTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = new(0.02f, seed: 3);
    private readonly SceneObject coin;

    public CoinBankTests()
    {
        // Set before a test first touches Profile.Instance, so that profile data belongs to this
        // test's temporary folder.
        PlatformServices.DataDirectory = folder.Path;
        var world = host.World;
        new SceneObject(world, "ZombieManager").AddComponent<ZombieManager>();
        coin = new SceneObject(world, "Coin", active: false);
    }

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    private CoinBank MakeBank()
    {
        var obj = new SceneObject(host.World, "BankedCoins");
        var bank = obj.AddComponent<CoinBank>();
        bank.text = obj.AddComponent<Text>();
        host.Step();
        return bank;
    }

    /// <summary>
    /// The zombie is built inactive so that its health and coin template are set before it wakes.
    /// With 1 health, one hit of 1 kills it; the step before the hit lets it start, the one after
    /// lets the bank react.
    /// </summary>
    private void KillZombie(bool dropsCoins)
    {
        var obj = new SceneObject(host.World, "Zombie", active: false);
        obj.Transform.Position = new Vector3(0f, 0f, 8f);
        obj.AddComponent<CapsuleCollider>().Height = 2f;
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        var zombie = obj.AddComponent<Zombie>();
        zombie.Health = 1;
        zombie.coinTemplate = dropsCoins ? coin : null;
        obj.SetActive(true);
        host.Step();
        zombie.TakeDamage(1);
        host.Step();
    }

    /// <summary>
    /// A death drops four coins, so 10 becomes 14. From int.MaxValue - 2 the sum would overflow,
    /// and the purse has to stop at int.MaxValue, while the battle's own count still shows all
    /// four.
    /// </summary>
    [Theory]
    [InlineData(10, true, 14)]
    [InlineData(10, false, 10)]
    [InlineData(int.MaxValue - 2, true, int.MaxValue)]
    public void ADeathBanksOneCoinPerDroppedCoinIntoTheProfile(int before, bool dropsCoins, int after)
    {
        Profile.Instance.CoinAmount = before;
        var bank = MakeBank();
        Assert.Equal(CoinBank.Label(before), bank.text!.Content);

        KillZombie(dropsCoins);

        Assert.Equal(after, Profile.Instance.CoinAmount);
        Assert.Equal(CoinBank.Label(after), bank.text.Content);
        Assert.Equal(dropsCoins ? Zombie.CoinsPerDeath : 0, bank.bankedThisBattle);
    }

    [Fact]
    public void TheLineFollowsCoinsSpentFromThePurse()
    {
        Profile.Instance.CoinAmount = 50;
        var bank = MakeBank();
        Profile.Instance.CoinAmount -= 20;
        host.Step();
        Assert.Equal(CoinBank.Label(30), bank.text!.Content);
    }

    [Fact]
    public void ABankThatIsGoneBanksNothingAndTheCounterIsLeftAlone()
    {
        var bank = MakeBank();
        var counter = new SceneObject(host.World, "CoinCounter").AddComponent<CoinFake>();
        bank.SceneObject.Destroy();
        // The step lets the destruction take effect before the zombie dies.
        host.Step();

        KillZombie(dropsCoins: true);

        Assert.Equal(0, Profile.Instance.CoinAmount);
        Assert.Equal(1100, counter.startCoin);
    }
}
