using System.Text;
using KeraLua;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

public sealed partial class LuaScript
{
    /// <summary>
    /// Trusted set-up run once per script. It takes away every way out of the sandbox and every place where the
    /// interpreter would call a script function from its own C code (sort comparators, gsub callbacks, message
    /// handlers, finalisers), since a runaway script there could not be stopped by yielding.
    /// </summary>
    const string Prelude = """
        local cs_index, cs_newindex, cs_call, cs_tostring, cs_eq, cs_gc, cs_print, cs_loadmodule, cs_loadfile, cs_patterncost, cs_work = ...
        local error, type, select, rawget, rawset, rawlen, pcall = error, type, select, rawget, rawset, rawlen, pcall
        local load, gsub, find, sub = load, string.gsub, string.find, string.sub
        local match, gmatch, tostring, tonumber, min, abs = string.match, string.gmatch, tostring, tonumber, math.min, math.abs
        local function check(ok, ...)
          if not ok then error((...), 3) end
          return ...
        end
        local mt = {
          __index = function(o, k) return check(cs_index(o, k)) end,
          __newindex = function(o, k, v) check(cs_newindex(o, k, v)) end,
          __call = function(o, ...) return check(cs_call(o, ...)) end,
          __tostring = function(o) return check(cs_tostring(o)) end,
          __eq = function(a, b) return check(cs_eq(a, b)) end,
          __gc = cs_gc,
          __metatable = false,
        }
        print = function(...) check(cs_print(...)) end
        local loaded = {}
        require = function(name)
          if type(name) ~= "string" then error("module name must be a text", 2) end
          local r = loaded[name]
          if r ~= nil then return r end
          r = check(cs_loadmodule(name))(name)
          if r == nil then r = true end
          loaded[name] = r
          return r
        end
        dofile = function(name) return check(cs_loadfile(name))() end
        -- The library's own loops, where the step count never looks either: each call is charged the work it will
        -- do before it starts (one step a repetition, an element moved, shifted or pushed, or BYTES bytes written)
        -- and refused when that does not fit in what is left of the budget.
        local BYTES = 16
        local function work(cost)
          if cost > 0 then
            local ok, message = cs_work(cost)
            if not ok then error(message, 3) end
          end
        end
        -- A count argument as the library reads it, or nil where the library will refuse it.
        local function count(v)
          local t = type(v)
          if t == "number" then return v end
          if t == "string" then return tonumber(v) end
        end
        local function size(v)
          local t = type(v)
          if t == "string" then return #v end
          if t == "number" then return #tostring(v) end
          return 0
        end
        local function length(t) return type(t) == "table" and rawlen(t) or 0 end
        -- How many of n positions lie from i to j, negative ones counted from the end.
        local function span(n, i, j)
          if i < 0 then i = n + i + 1 end
          if j < 0 then j = n + j + 1 end
          if i < 1 then i = 1 end
          if j > n then j = n end
          return j - i + 1
        end
        _G.load = function(text, name)
          if type(text) ~= "string" then error("only texts can be loaded", 2) end
          work(#text)
          return load(text, name, "t")
        end
        -- The library function f, charged by the positions i to j of its text s, by its arguments, by the length
        -- of its text, or after it ran by the length of the text it wrote.
        local function ranged(f)
          return function(...)
            local s, i, j = ...
            local from = count(i) or 1
            work(span(size(s), from, count(j) or from))
            return f(...)
          end
        end
        local function counted(f)
          return function(...)
            work(select("#", ...))
            return f(...)
          end
        end
        local function read(f)
          return function(...)
            work(size((...)) / BYTES)
            return f(...)
          end
        end
        local function written(f)
          return function(...)
            local r = f(...)
            work(#r / BYTES)
            return r
          end
        end
        local rep = string.rep
        string.rep = function(...)
          local s, n, sep = ...
          local k = count(n)
          if k and k > 0 then work(k + k * (size(s) + size(sep)) / BYTES) end
          return rep(...)
        end
        string.format, string.sub = written(string.format), written(sub)
        string.byte, string.char = ranged(string.byte), counted(string.char)
        string.upper, string.lower, string.reverse = read(string.upper), read(string.lower), read(string.reverse)
        local insert, remove, move, concat, unpack = table.insert, table.remove, table.move, table.concat, table.unpack
        -- An insertion or removal at a position shifts every element after it.
        table.insert = function(...)
          if select("#", ...) >= 3 then
            local t, pos = ...
            pos = count(pos)
            if pos then work(length(t) - pos + 1) end
          end
          return insert(...)
        end
        table.remove = function(...)
          local t, pos = ...
          pos = count(pos)
          if pos then work(length(t) - pos + 1) end
          return remove(...)
        end
        table.move = function(...)
          local _, f, e = ...
          f, e = count(f), count(e)
          if f and e then work(e - f + 1) end
          return move(...)
        end
        table.unpack = function(...)
          local t, i, j = ...
          work((count(j) or length(t)) - (count(i) or 1) + 1)
          return unpack(...)
        end
        table.concat = written(function(...)
          local t, _, i, j = ...
          work((count(j) or length(t)) - (count(i) or 1) + 1)
          return concat(...)
        end)
        utf8.char, utf8.codepoint = counted(utf8.char), ranged(utf8.codepoint)
        local ulen, offset = utf8.len, utf8.offset
        utf8.len = function(...)
          local s, i, j = ...
          work(span(size(s), count(i) or 1, count(j) or -1) / BYTES)
          return ulen(...)
        end
        utf8.offset = function(...)
          local s, n = ...
          n = count(n)
          if n then work(min(abs(n), size(s))) end
          return offset(...)
        end
        xpcall = function(f, handler, ...)
          local r = table.pack(pcall(f, ...))
          if r[1] then return table.unpack(r, 1, r.n) end
          return false, handler(r[2])
        end
        -- Pattern matching runs inside the interpreter, where the step count never looks: each call is charged
        -- before it starts, and one that could run past the budget is refused.
        local function budget(s, pattern, plain)
          local ts, tp = type(s), type(pattern)
          if (ts == "string" or ts == "number") and (tp == "string" or tp == "number") then
            check(cs_patterncost(#tostring(s), tostring(pattern), plain and true or false))
          end
        end
        string.find = function(s, pattern, init, plain)
          budget(s, pattern, plain)
          return find(s, pattern, init, plain)
        end
        string.match = function(s, pattern, init)
          budget(s, pattern)
          return match(s, pattern, init)
        end
        string.gmatch = function(s, pattern, init)
          budget(s, pattern)
          return gmatch(s, pattern, init)
        end
        string.gsub = function(s, pattern, repl, n)
          if type(repl) == "function" then error("gsub takes a text or a table here", 2) end
          budget(s, pattern)
          return gsub(s, pattern, repl, n)
        end
        local function merge(t, lo, hi, less, tmp)
          if hi - lo < 1 then return end
          local mid = (lo + hi) // 2
          merge(t, lo, mid, less, tmp); merge(t, mid + 1, hi, less, tmp)
          local i, j, k = lo, mid + 1, lo
          while i <= mid and j <= hi do
            if less(t[j], t[i]) then tmp[k] = t[j]; j = j + 1 else tmp[k] = t[i]; i = i + 1 end
            k = k + 1
          end
          while i <= mid do tmp[k] = t[i]; i = i + 1; k = k + 1 end
          while j <= hi do tmp[k] = t[j]; j = j + 1; k = k + 1 end
          for x = lo, hi do t[x] = tmp[x] end
        end
        table.sort = function(t, less)
          less = less or function(a, b) return a < b end
          merge(t, 1, #t, less, {})
        end
        string.dump, loadfile, collectgarbage = nil, nil, nil
        getmetatable, setmetatable = nil, nil
        return mt
        """;

    void BuildSandbox()
    {
        if (lua.LoadBuffer(Encoding.UTF8.GetBytes(Prelude), "=sandbox", "t") != LuaStatus.OK)
            throw new LuaScriptException(lua.ToString(-1) ?? "sandbox failed to load");
        foreach (var f in new[] { csIndex, csNewIndex, csCall, csToString, csEq, csGc, csPrint, csLoadModule, csLoadFile, csPatternCost, csWork })
            lua.PushCFunction(f);
        if (lua.PCall(11, 1, 0) != LuaStatus.OK)
            throw new LuaScriptException(lua.ToString(-1) ?? "sandbox failed");
        objectMetaRef = lua.Ref(LuaRegistry.Index);
    }

    /// <summary>
    /// Charges one pattern search to the step budget. The matcher backtracks: with q repeated items on a subject
    /// of n bytes it may try every way of sharing the bytes among them, C(n + q + 1, q + 1) paths over all start
    /// positions, each as long as the pattern, and twice that for each optional item. A search whose bound does
    /// not fit in what is left of the budget is refused and ends the script; the others are charged what a
    /// search without backtracking costs, one pass over the subject for each pattern item.
    /// </summary>
    int PatternCost(IntPtr state) => Guarded(state, l =>
    {
        var length = l.ToInteger(1);
        var pattern = l.ToString(2, false) ?? "";
        var plain = l.ToBoolean(3);
        var (bound, linear) = PatternBound(length, pattern, plain);
        Charge(bound, linear);
        return 0;
    });

    /// <summary>Charges a library call the work that the sandbox reckoned it will do in the interpreter's own code.</summary>
    int Work(IntPtr state) => Guarded(state, l =>
    {
        var cost = l.ToNumber(1);
        Charge(cost, cost);
        return 0;
    });

    /// <summary>
    /// Adds <paramref name="cost"/> to the steps taken, unless <paramref name="bound"/>, the most the work may take,
    /// does not fit in what is left of the budget: then the script is ended.
    /// </summary>
    void Charge(double bound, double cost)
    {
        if (!(bound <= (double)MaxSteps - steps))
        {
            stopReason ??= "Script exceeded its step budget";
            steps = MaxSteps + 1;
            throw new LuaScriptException("Script exceeded its step budget");
        }
        steps = (int)Math.Min(int.MaxValue, steps + cost);
    }

    /// <summary>The worst case and the plain cost, in steps, of matching the pattern against a subject of that length.</summary>
    internal static (double bound, double linear) PatternBound(long length, string pattern, bool plain)
    {
        var n = Math.Max(0, length);
        if (plain || pattern.IndexOfAny(['^', '$', '*', '+', '?', '.', '(', ')', '[', ']', '%', '-']) < 0)
            return (n + pattern.Length + 1, n + pattern.Length + 1);
        int items = 0, repeated = 0, optional = 0, i = 0;
        var lastRepeated = false;
        var anchored = pattern.StartsWith('^');
        if (anchored) i = 1;
        while (i < pattern.Length)
        {
            var c = pattern[i];
            if (c is '(' or ')') { i++; continue; }
            if (c == '$' && i == pattern.Length - 1) break;
            if (c == '%' && i + 1 < pattern.Length)
            {
                var next = pattern[i + 1];
                if (next == 'b') { i += 4; items++; repeated++; lastRepeated = false; continue; }
                if (next == 'f') { i = SetEnd(pattern, i + 2); items++; lastRepeated = false; continue; }
                if (char.IsAsciiDigit(next)) { i += 2; items++; repeated++; lastRepeated = false; continue; }
                i += 2;
            }
            else if (c == '[') i = SetEnd(pattern, i);
            else i++;
            items++;
            if (i < pattern.Length && pattern[i] is '*' or '+' or '-') { repeated++; i++; lastRepeated = true; continue; }
            if (i < pattern.Length && pattern[i] == '?') { optional++; i++; }
            lastRepeated = false;
        }
        // A repeated item that ends the pattern never backtracks: whatever it takes, the rest matches.
        if (lastRepeated) repeated--;
        items = Math.Max(items, 1);
        var paths = Choose(n + repeated + (anchored ? 0 : 1), repeated + (anchored ? 0 : 1));
        var bound = paths * Math.Pow(2, optional) * items;
        return (bound, (n + 1) * (double)items);
    }

    /// <summary>The index just past a set "[...]" that starts at <paramref name="start"/>.</summary>
    static int SetEnd(string pattern, int start)
    {
        var j = start + 1;
        if (j < pattern.Length && pattern[j] == '^') j++;
        // The first character of a set may be "]" itself.
        do
        {
            j += j < pattern.Length && pattern[j] == '%' ? 2 : 1;
        } while (j < pattern.Length && pattern[j] != ']');
        return Math.Min(j + 1, pattern.Length);
    }

    static double Choose(long n, int k)
    {
        double r = 1;
        for (var i = 1; i <= k; i++) r = r * (n - k + i) / i;
        return r;
    }
}
