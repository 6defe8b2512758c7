-- wrk request script: each request posts one batch as the game writes it, from a new install, with the events of a
-- session of play (50 events: session start and end, level starts, wins and losses, adverts, the rate prompt).
math.randomseed(os.time() + tonumber(tostring({}):sub(8), 16))
local hex = "0123456789abcdef"

local function install()
  local t = {}
  for i = 1, 32 do local n = math.random(16); t[i] = hex:sub(n, n) end
  return table.concat(t)
end

local function events(now)
  local e = { string.format('{"kind":"sessionStart","at":%d}', now) }
  local level = math.random(1, 40)
  while #e < 48 do
    local stage = 1000 + math.random(0, 40)
    e[#e + 1] = string.format('{"kind":"levelStart","at":%d,"level":%d,"stage":"%d"}', now, level, stage)
    if math.random(3) == 1 then
      e[#e + 1] = string.format('{"kind":"levelLoss","at":%d,"level":%d,"stage":"%d","seconds":%.2f}', now, level, stage, math.random() * 60)
    else
      e[#e + 1] = string.format('{"kind":"levelWin","at":%d,"level":%d,"stage":"%d","seconds":%.2f,"stars":%d}', now, level, stage, math.random() * 60, math.random(0, 3))
      level = level + 1
    end
    e[#e + 1] = string.format('{"kind":"adShown","at":%d,"network":"%s","adKind":"interstitial"}', now, math.random(2) == 1 and "StartApp" or "AudienceNetwork")
  end
  while #e < 49 do e[#e + 1] = string.format('{"kind":"ratePrompt","at":%d}', now) end
  e[#e + 1] = string.format('{"kind":"sessionEnd","at":%d,"seconds":%.2f}', now, math.random() * 900)
  return table.concat(e, ",")
end

-- SINKHOLE_BENCH_PACE_MS: each connection waits this long before its next post (64 connections at 64 ms offer
-- about 1,000 batches, 50,000 events, a second); unset, they post flat out.
local pace = tonumber(os.getenv("SINKHOLE_BENCH_PACE_MS") or "")
if pace then
  delay = function() return pace end
end

request = function()
  local now = os.time() * 1000
  local body = string.format('{"install":"%s","game":"io.sinkhole.game","version":"1.0.0","bucket":%d,"events":[%s]}',
    install(), math.random(0, 99), events(now))
  return wrk.format("POST", "/Telemetry/v1/events", { ["Content-Type"] = "application/json" }, body)
end
