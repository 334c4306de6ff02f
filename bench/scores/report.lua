-- One report per request, each from a seeded player picked at random, on a random board.
-- Usage: wrk ... -s report.lua URL -- PLAYERS [TOP] [RATE CONNECTIONS]   (each reports a best from 0 to TOP, default
-- 20000; with RATE and wrk's -c, the connections together send about RATE requests a second instead of as many as the
-- server answers)
local games = { "Sarnivel", "Quarrine2DPelmor", "Quarrine2DRPelmor", "Quarrine2DBPelmor" }
local players = 1000
local top = 20000
local pause = 0
local threads = {}

function setup(thread)
    table.insert(threads, thread)
end

function init(args)
    players = tonumber(args[1]) or players
    top = tonumber(args[2]) or top
    local rate, connections = tonumber(args[3]), tonumber(args[4])
    -- Each connection waits CONNECTIONS / RATE seconds between answers on average, drawn at random so they do not march in step.
    if rate and connections then pause = 1000 * connections / rate end
    math.randomseed(os.time() + tonumber(tostring({}):match("0x(%x+)") or "0", 16) % 100000)
end

function delay()
    if pause == 0 then return 0 end
    return -math.log(1 - math.random()) * pause
end

function request()
    local k = math.random(1, players)
    local path = string.format(
        "/zq4/zq4inapp/public/get_send_score?ime=seed%07d&name_game=%s&mode_game=Normal&score=%d&player_name=Player%d&avt=0&around=4",
        k, games[math.random(1, #games)], math.random(0, top), k)
    return wrk.format("GET", path)
end

function done(summary, latency, requests)
    local seconds = summary.duration / 1e6
    local bad = summary.errors.connect + summary.errors.read + summary.errors.write + summary.errors.timeout + summary.errors.status
    io.write(string.format("RESULT %.0f %.2f %.2f %.2f %d %d\n", summary.requests / seconds,
        latency:percentile(50) / 1000, latency:percentile(99) / 1000, latency.max / 1000, summary.requests, bad))
end
