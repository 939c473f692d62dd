/*
 * Checks that the two Error classes, one reached through an alias, fail in the same way, and that
 * both ErrorStatus types start out ok.
 */
using FrameworkError = Zentrova.Asserts.Error;

namespace CarCombat.Tests.Foundation;

public class ErrorTests
{
    /// <summary>
    /// All four methods run through the same theory, so they must keep one contract.
    /// </summary>
    public static TheoryData<Action<bool>> Checks => new()
    {
        c => Error.Assert(c, "Child not found {0}", "a/b"),
        c => Error.Verify(c, "Child not found {0}", "a/b"),
        c => FrameworkError.Assert(c, "Child not found {0}", "a/b"),
        c => FrameworkError.Verify(c, "Child not found {0}", "a/b"),
    };

    [Theory, MemberData(nameof(Checks))]
    public void Failed_check_throws_a_plain_exception_with_the_formatted_message(Action<bool> check)
    {
        check(true);
        // Assert.Throws demands the exact type, so a derived exception would fail.
        var e = Assert.Throws<Exception>(() => check(false));
        Assert.Equal("Child not found a/b", e.Message);
    }

    [Fact]
    public void Message_forms_are_not_formatted()
    {
        Error.Verify(true, "x");
        // Without arguments the text is used as it stands, so braces in a message cannot cause a
        // format error.
        Assert.Equal("{0} literal", Assert.Throws<Exception>(() => Error.Assert(false, "{0} literal")).Message);
        Assert.Equal("plain", Assert.Throws<Exception>(() => FrameworkError.Verify(false, "plain")).Message);
        Assert.Throws<Exception>(() => Error.Verify(false));
    }

    [Fact]
    public void Status_is_ok_only_without_code_and_message()
    {
        var status = new ErrorStatus { error = 3, msg = "bad" };
        Assert.False(status.IsOk());
        status.Reset();
        Assert.True(status.IsOk());
        // A message alone, with no code set, already counts as a failure.
        Assert.False(new ErrorStatus { msg = "m" }.IsOk());
        Assert.True(new Zentrova.Asserts.ErrorStatus().IsOk());
    }
}
