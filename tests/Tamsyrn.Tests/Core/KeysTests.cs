/*
 * Pins the exact text of the keys that Keys builds and the limits of what IsLockKey accepts.
 */
using Tamsyrn.Game.Core;

namespace Tamsyrn.Tests.Core;

public sealed class KeysTests
{
    /// <summary>
    /// Both ends are tried with their neighbours: 2 and 50 pass, 1 and 51 do not. "Lock02" and
    /// "Lock+5" matter because int.Parse alone would accept both numbers.
    /// </summary>
    [Theory]
    [InlineData("Lock2", true)]
    [InlineData("Lock13", true)]
    [InlineData("Lock50", true)]
    [InlineData("Lock1", false)]   // mission 1 has no key
    [InlineData("Lock51", false)]
    [InlineData("Lock02", false)]  // no leading zeros
    [InlineData("lock5", false)]   // keys are case-sensitive
    [InlineData("Lock", false)]
    [InlineData("Lock+5", false)]
    public void lock_keys_are_Lock_and_a_mission_number_from_2_to_50(string key, bool isLock) =>
        Assert.Equal(isLock, Keys.IsLockKey(key));

    [Fact]
    public void families_are_built_from_their_stem_and_a_plain_decimal_number()
    {
        Assert.Equal("Lock13", Keys.Lock(13));
        Assert.Equal("Sniper10", Keys.Sniper(10));
        Assert.Equal("UnlockCar2", Keys.UnlockCar(2));
        Assert.Equal("Game Type", Keys.GameType);
    }
}
