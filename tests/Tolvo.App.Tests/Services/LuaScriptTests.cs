/*
 * Exercises the Lua host the app runs its scripts in: building and editing host objects, the
 * colour helpers, errors, the limits on what a script can reach, and the step budget. Most tests
 * create a LuaScript, register what the script may use and run a short text through DoString,
 * which returns the script's first result or throws a LuaScriptException. Several then run a
 * second script on the same instance, to show that a failed run leaves it usable. The small types
 * at the top are the host objects those scripts work on.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using static Tolvo.App.Tests.Services.AppStatics;

namespace Tolvo.App.Tests.Services;

/// <summary>
/// Takes an int although the script's numbers reach the host as doubles, so building one also tests
/// the conversion of arguments.
/// </summary>
public sealed class CoinReward
{
    public readonly int count;
    public CoinReward(int count) => this.count = count;
}

/// <summary>
/// Its constructor always throws, which lets a test follow a host exception through the
/// interpreter.
/// </summary>
public sealed class Fragile
{
    public Fragile(string why) => throw new InvalidOperationException("refused: " + why);
}

public enum Hair { Short, Mohawk }

/// <summary>
/// Has one field and one property, because a script has to be able to assign to both kinds of
/// member.
/// </summary>
public sealed class Look
{
    public Hair hair;
    public float size { get; set; } = 1;
}

[Collection(AppStatics.Name)]
public sealed class LuaScriptTests
{
    /// <summary>
    /// xunit calls this before each test, so LuaScript.Init has to bear being run many times in one
    /// process.
    /// </summary>
    public LuaScriptTests() => LuaScript.Init();

    [Fact]
    public void ConstructorTextsBuildHostObjects()
    {
        using var lua = new LuaScript();
        // The text is the name scripts call; it need not match the type's own name.
        lua.RegisterCtor<CoinReward>("AddCoin");
        var reward = lua.DoString<CoinReward>("return AddCoin(100)");
        Assert.Equal(100, reward!.count);
        Assert.Null(lua.DoString("return nil"));
    }

    [Fact]
    public void EveryScriptStartsWithTheColourHelpers()
    {
        using var lua = new LuaScript();
        Assert.Equal(new Color(1, 0, 0, 1), lua.DoString<Color>("return ColorUtil.hex('#FF0000')"));
        // The leading # is optional. Eight digits carry alpha in the last two: 80 in hex is 128,
        // hence 128 / 255, while six digits mean an alpha of 1.
        var pair = lua.DoString<Color[]>("return ColorUtil.gradient('00FF00', '#0000FF80')")!;
        Assert.Equal([new Color(0, 1, 0, 1), new Color(0, 0, 1, 128 / 255f)], pair);
        Assert.Equal(1.0, lua.DoString("return ColorUtil.hex('#FF000080').r"));
    }

    [Fact]
    public void StaticEnumsAndAssignmentsReachTheEditedObject()
    {
        using var lua = new LuaScript();
        lua.RegisterStatic<Hair>("HairType");
        var look = new Look();
        lua.SetGlobal("data", look);
        // The script changes the very object passed to SetGlobal, not a copy, so the test reads
        // the result from its own reference. The number 1.5 is narrowed to a float on the way.
        lua.DoString("data.hair = HairType.Mohawk; data.size = 1.5");
        Assert.Equal(Hair.Mohawk, look.hair);
        Assert.Equal(1.5f, look.size);
        Assert.Equal(Hair.Mohawk, lua.DoString<Hair>("return HairType.Mohawk"));
    }

    [Fact]
    public void AFailingCallbackBecomesAnErrorAndTheScriptLivesOn()
    {
        using var lua = new LuaScript();
        lua.RegisterCtor<Fragile>("Fragile");
        lua.RegisterCtor<CoinReward>("AddCoin");
        var e = Assert.Throws<LuaScriptException>(() => lua.DoString("return Fragile('no')"));
        // The inner exception is the constructor's own, with no reflection wrapper around it.
        Assert.IsType<InvalidOperationException>(e.InnerException);
        Assert.Contains("refused: no", e.Message);
        // Caught inside the script, too.
        Assert.Equal(false, lua.DoString("return (pcall(Fragile, 'x'))"));
        // The same instance still builds objects after two failures. The next two lines cover an
        // argument that cannot become an int and a name that was never registered.
        Assert.Equal(7, lua.DoString<CoinReward>("return AddCoin(7)")!.count);
        Assert.Throws<LuaScriptException>(() => lua.DoString("return AddCoin('many')"));
        Assert.Throws<LuaScriptException>(() => lua.DoString("return Nope(1)"));
    }

    [Theory]
    [InlineData("os.execute('touch x')")]
    [InlineData("io.open('x', 'w')")]
    [InlineData("debug.sethook()")]
    [InlineData("return load(string.dump(print))")]
    [InlineData("return load('\\27Lua')()")]
    [InlineData("setmetatable({}, {__gc = function() end})")]
    [InlineData("return require('../../etc/passwd')")]
    [InlineData("return data.GetType()")]
    [InlineData("return data:GetType()")]
    public void TheSandboxHasNoWayOut(string code)
    {
        using var lua = new LuaScript();
        // Sets a real object, so the GetType rows fail on the member itself and not because data
        // is nil.
        lua.SetGlobal("data", new Look());
        Assert.Throws<LuaScriptException>(() => lua.DoString(code));
        // The first two rows would create a file named x in the working directory if their call
        // got through.
        Assert.False(File.Exists("x"));
    }

    /// <summary>
    /// The rows cover endless loops, memory that keeps growing and patterns that backtrack without
    /// end. Those using pcall or xpcall check that a script cannot catch the budget error and carry
    /// on.
    /// </summary>
    [Theory]
    [InlineData("(function() while true do end end)()")]
    [InlineData("while true do pcall(function() while true do end end) end")]
    [InlineData("table.sort({3, 2, 1}, function(a, b) while true do end end)")]
    [InlineData("xpcall(error, function() while true do end end)")]
    [InlineData("local t = {} for i = 1, 1e9 do t[i] = i end")]
    [InlineData("local s = 'x' while true do s = s .. s end")]
    [InlineData("return string.rep('a', 3000):find(string.rep('.-', 8) .. 'b')")]
    [InlineData("return ('a'):rep(3000):match(('a*'):rep(6) .. '$b')")]
    [InlineData("for w in string.gmatch(string.rep('ab', 2000), '(.-)(.-)(.-)(.-)x') do end")]
    [InlineData("return pcall(string.gsub, string.rep('a', 3000), string.rep('a-', 8) .. 'b', '')")]
    public void RunawayScriptsAreStopped(string code)
    {
        using var lua = new LuaScript();
        var e = Assert.Throws<LuaScriptException>(() => lua.DoString(code));
        Assert.Contains("budget", e.Message);
        // The budget does not stay used up: the next script on the same instance runs normally.
        Assert.Equal(3.0, lua.DoString("return 1 + 2"));
    }

    /// <summary>Library calls that loop in the interpreter's own code, where no instruction is counted while they run.</summary>
    [Theory]
    [InlineData("return string.rep('', 1e15)")]
    [InlineData("return ('x'):rep(2^40, ',')")]
    [InlineData("return table.move({}, 1, 2^53, 1)")]
    [InlineData("local t = {} for i = 1, 1e5 do t[i] = i end while true do table.insert(t, 1, 0) end")]
    [InlineData("local t = {} for i = 1, 1e5 do t[i] = i end while true do table.remove(t, 1) t[#t + 1] = 0 end")]
    [InlineData("while true do local a = table.unpack({}, 1, 5e5) end")]
    [InlineData("local t = {} for i = 1, 1e5 do t[i] = '' end while true do table.concat(t) end")]
    [InlineData("local s = ('x'):rep(1e5) while true do s:byte(1, -1) end")]
    [InlineData("local s = ('x'):rep(1e6) while true do utf8.len(s) end")]
    [InlineData("local s = ('x'):rep(1e5) while true do utf8.codepoint(s, 1, -1) end")]
    [InlineData("local s = ('x'):rep(1e6) while true do utf8.offset(s, -1e6) end")]
    [InlineData("local s = ('x'):rep(1e6) while true do s:upper() s:sub(2) end")]
    [InlineData("local s = ('x'):rep(1e6) while true do string.format('%s', s) end")]
    [InlineData("local s = 'return ' .. ('1'):rep(1e6) while true do load(s) end")]
    public async Task LibraryLoopsAreChargedBeforeTheyRunAndEndWithTheBudgetErrorWithinASecond(string code)
    {
        using var lua = new LuaScript();
        // Runs on a pool thread, because a library loop that is not stopped would block the test
        // itself and the time limit below could never fire. In the first row the result is an
        // empty string, yet the loop would take 1e15 turns, so the cost has to be judged from the
        // count and not from the size of the result.
        var run = Task.Run(() => Assert.Throws<LuaScriptException>(() => lua.DoString(code)));
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(1))) == run, "the script ran on past a second");
        // The whole message is compared, so a script that ended with some other error would not
        // pass.
        Assert.Equal("Script exceeded its step budget", (await run).Message);
        Assert.Equal(3.0, lua.DoString("return 1 + 2"));
    }

    /// <summary>
    /// Some results are packed together. In the utf8 row the two characters take three bytes each,
    /// so the length 2, the offset 4 of the second one and the two code points join to
    /// "2425176,27779". In the remove row 1 + 3 * 10 gives 31.
    /// </summary>
    [Theory]
    [InlineData("local t = {1, 2} table.insert(t, 3) table.insert(t, 1, 0) return table.concat(t, ',')", "0,1,2,3")]
    [InlineData("local t = {1, 2, 3} return table.remove(t, 1) + table.remove(t) * 10", 31.0)]
    [InlineData("return table.concat(table.move({1, 2, 3}, 2, 3, 1), '')", "233")]
    [InlineData("return select('#', table.unpack({1, nil, 3}, 1, 3))", 3.0)]
    [InlineData("return ('ab'):rep(3, '-') .. ('x'):rep(0)", "ab-ab-ab")]
    [InlineData("return string.char(('AZ'):byte(1, -1)) .. ('abc'):byte(-1)", "AZ99")]
    [InlineData("local s = utf8.char(25176, 27779) return utf8.len(s) .. utf8.offset(s, 2) .. table.concat({utf8.codepoint(s, 1, -1)}, ',')", "2425176,27779")]
    [InlineData("return string.format('%5.1f|%s', 2.25, ('Ab'):upper():lower():reverse()):sub(2)", " 2.2|ba")]
    public void TheChargedLibraryAnswersAsBefore(string code, object expected)
    {
        using var lua = new LuaScript();
        // Numbers come back as doubles, so the rows write 3.0 and not 3.
        Assert.Equal(expected, lua.DoString(code));
    }

    [Theory]
    [InlineData("table.insert({}, 1, 2, 3)", "wrong number of arguments to 'insert'")]
    [InlineData("string.rep()", "bad argument #1 to 'rep' (string expected, got no value)")]
    [InlineData("return ('x'):rep({})", "bad argument #2 to 'rep' (number expected, got table)")]
    [InlineData("return table.unpack({}, 1, 1.5e6)", "too many results to unpack")]
    public void TheChargedLibraryRefusesWrongArgumentsAsBefore(string code, string message)
    {
        using var lua = new LuaScript();
        // Only the end of the message is compared, so any text in front of it does not matter.
        Assert.EndsWith(message, Assert.Throws<LuaScriptException>(() => lua.DoString(code)).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// These guard against a budget so tight that it stops ordinary patterns; the second row still
    /// works through 2000 characters.
    /// </summary>
    [Theory]
    [InlineData("return ('key=value'):match('^(%w+)=(%w+)$')", "key")]
    [InlineData("return (string.rep('word ', 400)):gsub('%s+', '_'):sub(1, 10)", "word_word_")]
    [InlineData("return ('AddCoin(10)'):find('%((%d+)%)')", 8.0)]
    [InlineData("return ('a.b'):find('.', 1, true)", 2.0)]
    [InlineData("local n = 0 for _ in ('x,y,z'):gmatch('[^,]+') do n = n + 1 end return n", 3.0)]
    public void EverydayPatternsStillMatch(string code, object expected)
    {
        using var lua = new LuaScript();
        // DoString keeps only the first result: the match captures "key" and "value" but gives
        // "key", and find gives the start position 8 without the end.
        Assert.Equal(expected, lua.DoString(code));
    }

    [Fact]
    public void PrintGoesToTheLogAndNamesResolveInsideTheFolder()
    {
        using var log = new LogCapture();
        using var lua = new LuaScript();
        lua.DoString("print('hello', 1)");
        // Arguments are joined by a tab, and the integer prints as 1, not 1.0.
        Assert.True(log.Has("[Lua] hello\t1"));
        var loader = new AddressableLuaScriptLoader(LuaScript.ScriptPath);
        // The two steps together turn the dot into a folder separator and add the script folder
        // and the ".lua.txt" ending. A name without dots passes the first step unchanged.
        Assert.Equal("LuaScripts/a/b.lua.txt", loader.ResolveFileName(loader.ResolveModuleName("a.b")));
        Assert.Equal("plain", loader.ResolveModuleName("plain"));
    }
}
