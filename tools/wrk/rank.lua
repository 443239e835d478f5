-- wrk script for the rank service's GET /rank.html?device=ID&score=N (and the bench's bare endpoint, which
-- answers the same path). Two kinds of load, chosen by the environment:
--   RANK_MODE=known  (default) devices 0 .. RANK_DEVICES-1, as preload.sh puts them on the board: four in five
--                    requests resend the device's preloaded best (a read), one in five sends a better one (a write)
--   RANK_MODE=new    every request from a device never seen before (every request a write); each wrk thread
--                    counts its own devices upwards from its own block, above the preloaded ones
-- RANK_DEVICES (default 1000000) is the number preloaded. Device ids are 32 hex digits, as the game's are.
-- Non-200 answers are counted and printed at the end (a rate limit or a refusal would show there).

local mode = os.getenv("RANK_MODE") or "known"
local devices = tonumber(os.getenv("RANK_DEVICES") or "1000000")
local threads = {}
local counter = 0
local failed = 0

-- The preloaded best of device i: preload.sh writes the same.
local function best(i) return (i * 7919) % 1000000 end

function setup(thread)
  thread:set("block", #threads + 1)
  table.insert(threads, thread)
end

function init(args)
  math.randomseed(os.time() + (block or 0) * 7919)
end

function request()
  local i, score
  if mode == "new" then
    counter = counter + 1
    i = devices + block * 100000000 + counter
    score = math.random(0, 999999)
  else
    i = math.random(0, devices - 1)
    score = best(i)
    if math.random(5) == 1 then score = score + 1 + math.random(0, 49999) end
  end
  return wrk.format("GET", string.format("/rank.html?device=%032x&score=%d", i, score))
end

function response(status, headers, body)
  if status ~= 200 then failed = failed + 1 end
end

function done(summary, latency, requests)
  local non200 = 0
  for _, t in ipairs(threads) do non200 = non200 + (t:get("failed") or 0) end
  io.write(string.format("rank.lua: mode %s, %d preloaded devices; non-200 answers: %d\n", mode, devices, non200))
  for _, p in ipairs({ 50, 90, 99, 99.9 }) do
    io.write(string.format("rank.lua: p%g %.3f ms\n", p, latency:percentile(p) / 1000))
  end
end
