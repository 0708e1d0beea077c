/*
 * Calls PrefsCommand in the test's own process, with string writers in place of the output
 * streams, and checks the exit code, the texts and the effect on the store. Run trims both texts,
 * so line endings play no part.
 */
namespace Pylo.Tests.Services;

[Collection("Game")]
public class PrefsCommandTests : GameTest
{
    (int code, string output, string error) Run(params string[] args)
    {
        var o = new StringWriter(); var e = new StringWriter();
        int code = PrefsCommand.Run(args, o, e);
        return (code, o.ToString().Trim(), e.ToString().Trim());
    }

    [Fact]
    public void Set_get_delete_round_trip_with_types()
    {
        Assert.Equal((0, "KEY_BEST_STACK = 12", ""), Run("set", "KEY_BEST_STACK", "12", "--type", "int"));
        Assert.Equal((0, "12", ""), Run("get", "KEY_BEST_STACK", "--type", "int"));
        // Read through the game's own store, to show that the command writes the entry the game
        // looks for.
        Assert.Equal(12, BF_PrefsStore.GetInt("KEY_BEST_STACK"));
        Assert.Equal((0, "deleted KEY_BEST_STACK", ""), Run("delete", "KEY_BEST_STACK"));
        Assert.Equal(1, Run("get", "KEY_BEST_STACK").code);
    }

    [Theory]
    [InlineData(new[] { "set", "K", "abc", "--type", "int" }, "not an integer")]
    [InlineData(new[] { "set", "K", "1", "--type", "long" }, "Unknown type")]
    [InlineData(new[] { "get" }, "usage")]
    [InlineData(new[] { "frobnicate", "K" }, "usage")]
    [InlineData(new[] { "get", "missing" }, "No entry")]
    public void Bad_input_gets_a_clear_error_and_exit_code_1(string[] args, string message)
    {
        // A get without a key and an unknown verb both answer with the usage; a well-formed get
        // that finds nothing exits with 1 too.
        var (code, _, error) = Run(args);
        Assert.Equal(1, code);
        Assert.Contains(message, error);
    }
}
