-- The health check under the same load: the latency this machine adds to any answer.
function request()
    return wrk.format("GET", "/healthz")
end

function done(summary, latency, requests)
    local seconds = summary.duration / 1e6
    local bad = summary.errors.connect + summary.errors.read + summary.errors.write + summary.errors.timeout + summary.errors.status
    io.write(string.format("RESULT %.0f %.2f %.2f %.2f %d %d\n", summary.requests / seconds,
        latency:percentile(50) / 1000, latency:percentile(99) / 1000, latency.max / 1000, summary.requests, bad))
end
