-- One report per request, each from a seeded player picked at random, on a random board.
-- Usage: wrk ... -s report.lua URL -- PLAYERS [TOP]   (each reports a best from 0 to TOP, default 20000)
local games = { "Sarnivel", "Quarrine2DPelmor", "Quarrine2DRPelmor", "Quarrine2DBPelmor" }
local players = 1000
local top = 20000
local threads = {}

function setup(thread)
    table.insert(threads, thread)
end

function init(args)
    players = tonumber(args[1]) or players
    top = tonumber(args[2]) or top
    math.randomseed(os.time() + tonumber(tostring({}):match("0x(%x+)") or "0", 16) % 100000)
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
