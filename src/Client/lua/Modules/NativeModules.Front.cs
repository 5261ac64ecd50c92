namespace Client.Library.LuaBinding;

internal static partial class NativeModules
{
    // The Lua side of the modules: raises the errors the C functions report, and builds the iterators, the
    // buffer and slice objects and the file helpers on top of the C functions.
    private const string FrontChunk = """
        local raw, ERR, arrayMt, objectMt = ...
        local error, select, setmetatable, getmetatable, type, tostring = error, select, setmetatable, getmetatable, type, tostring
        local io_open, io_write, preload = io.open, io.write, package.preload

        local function check(a, ...)
          if a == ERR then error((...), 2) end
          return a, ...
        end
        local function wrap(f) return function(...) return check(f(...)) end end
        local function module(prefix, names)
          local m = {}
          for _, n in ipairs(names) do m[n] = wrap(raw[prefix .. n]) end
          return m
        end

        -- pb
        local pb = module("pb.", { "load", "encode", "decode", "clear", "type", "field", "enum", "defaults",
                                   "option", "tohex", "fromhex", "pack", "unpack" })
        local typelist, fieldlist = wrap(raw["pb.typelist"]), wrap(raw["pb.fieldlist"])
        function pb.types()
          local list, i = typelist(), 0
          return function()
            i = i + 1
            local e = list[i]
            if e then return e[1], e[2], e[3] end
          end
        end
        function pb.fields(name)
          local list, i = fieldlist(name), 0
          return function()
            i = i + 1
            local e = list[i]
            if e then return e[1], e[2], e[3], e[4], e[5] end
          end
        end
        pb.state = raw.state

        -- pb.io: whole-file reads and writes
        local pbio = {}
        function pbio.read(path)
          local f, err = io_open(path, "rb")
          if not f then error(err, 2) end
          local data = f:read("a")
          f:close()
          return data
        end
        function pbio.dump(path, data)
          local f, err = io_open(path, "wb")
          if not f then error(err, 2) end
          f:write(data)
          f:close()
          return true
        end
        function pbio.write(...) return io_write(...) end
        function pb.loadfile(path) return pb.load(pbio.read(path)) end

        -- pb.conv
        local conv = module("conv.", { "encode_int32", "decode_int32", "encode_uint32", "decode_uint32",
                                       "encode_sint32", "decode_sint32", "encode_sint64", "decode_sint64",
                                       "encode_float", "decode_float", "encode_double", "decode_double" })

        -- pb.buffer: writes wire values with pb.pack formats
        local Buffer = {}
        Buffer.__index = Buffer
        Buffer.__name = "pb.Buffer"
        local buffer = { new = function(...)
          local b = setmetatable({ parts = {}, n = 0 }, Buffer)
          if select("#", ...) > 0 then b:pack(...) end
          return b
        end }
        function Buffer:pack(fmt, ...)
          local part = pb.pack(fmt, ...)
          self.n = self.n + 1
          self.parts[self.n] = part
          return self
        end
        function Buffer:result() return table.concat(self.parts, "", 1, self.n) end
        function Buffer:tohex() return pb.tohex(self:result()) end
        function Buffer:reset(...)
          self.parts, self.n = {}, 0
          if select("#", ...) > 0 then self:pack(...) end
          return self
        end
        function Buffer:len() return #self:result() end
        Buffer.__len = Buffer.len
        Buffer.__tostring = function(self) return "pb.Buffer: " .. self:tohex() end
        buffer.pack = function(fmt, ...) return pb.pack(fmt, ...) end

        -- pb.slice: reads wire values with pb.unpack formats, keeping a position
        local Slice = {}
        Slice.__index = Slice
        Slice.__name = "pb.Slice"
        local slice = { new = function(data, i, j)
          if type(data) ~= "string" then error("bad argument #1 to 'new' (string expected, got " .. type(data) .. ")", 2) end
          data = data:sub(i or 1, j or -1)
          return setmetatable({ data = data, p = 1 }, Slice)
        end }
        function Slice:unpack(fmt)
          local packed = table.pack(pb.unpack(self.data, fmt, self.p))
          self.p = packed[packed.n]
          return table.unpack(packed, 1, packed.n - 1)
        end
        function Slice:pos(p)
          if p then self.p = p end
          return self.p
        end
        function Slice:len() return #self.data end
        function Slice:rest() return #self.data - self.p + 1 end
        function Slice:result() return self.data:sub(self.p) end
        function Slice:reset(data)
          self.data, self.p = data or "", 1
          return self
        end
        Slice.__len = Slice.rest
        Slice.__tostring = function(self) return "pb.Slice: " .. pb.tohex(self:result()) end

        -- rapidjson
        local json = module("json.", { "encode", "decode" })
        json.null = raw["json.null"]
        function json.array(t)
          t = t or {}
          return setmetatable(t, arrayMt)
        end
        function json.object(t)
          t = t or {}
          return setmetatable(t, objectMt)
        end
        function json.isarray(t) return type(t) == "table" and getmetatable(t) == arrayMt end
        function json.isobject(t) return type(t) == "table" and getmetatable(t) == objectMt end
        function json.load(path)
          local f, err = io_open(path, "rb")
          if not f then return nil, err end
          local text = f:read("a")
          f:close()
          return json.decode(text)
        end
        function json.dump(value, path, option)
          local text = json.encode(value, option)
          local f, err = io_open(path, "wb")
          if not f then return false, err end
          f:write(text)
          f:close()
          return true
        end

        preload["pb"] = function() return pb end
        preload["pb.io"] = function() return pbio end
        preload["pb.conv"] = function() return conv end
        preload["pb.buffer"] = function() return buffer end
        preload["pb.slice"] = function() return slice end
        preload["rapidjson"] = function() return json end
        """;
}
