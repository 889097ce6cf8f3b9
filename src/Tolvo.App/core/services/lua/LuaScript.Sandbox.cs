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
        local cs_index, cs_newindex, cs_call, cs_tostring, cs_eq, cs_gc, cs_print, cs_loadmodule, cs_loadfile = ...
        local error, type, select, rawget, rawset, pcall = error, type, select, rawget, rawset, pcall
        local load, gsub, find, sub = load, string.gsub, string.find, string.sub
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
        _G.load = function(text, name)
          if type(text) ~= "string" then error("only texts can be loaded", 2) end
          return load(text, name, "t")
        end
        xpcall = function(f, handler, ...)
          local r = table.pack(pcall(f, ...))
          if r[1] then return table.unpack(r, 1, r.n) end
          return false, handler(r[2])
        end
        string.gsub = function(s, pattern, repl, n)
          if type(repl) == "function" then error("gsub takes a text or a table here", 2) end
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
        foreach (var f in new[] { csIndex, csNewIndex, csCall, csToString, csEq, csGc, csPrint, csLoadModule, csLoadFile })
            lua.PushCFunction(f);
        if (lua.PCall(9, 1, 0) != LuaStatus.OK)
            throw new LuaScriptException(lua.ToString(-1) ?? "sandbox failed");
        objectMetaRef = lua.Ref(LuaRegistry.Index);
    }
}
