// A lobby session through an independent client: node lobby.mjs URL TOKEN
// Prints one JSON line with what the server answered, then exits; exits 1 if anything is missing after 10 s.
import { io } from "socket.io-client";

const [url, token] = process.argv.slice(2);
const socket = io(url, { transports: ["websocket"], reconnection: false });
const result = { connected: false };
const deadline = setTimeout(() => finish(1), 10000);

socket.on("connect", async () => {
  try {
    result.connected = true;
    result.sid = socket.id;
    const counted = new Promise((resolve) => socket.once("broadcast_count", resolve));
    result.time = await socket.timeout(5000).emitWithAck("srever_time", {});
    result.join = await socket.timeout(5000).emitWithAck("join", { token, platform: "Android" });
    result.broadcast = await counted;
    result.online = await socket.timeout(5000).emitWithAck("get_online_players", {});
    finish(0);
  } catch (e) {
    result.error = String(e);
    finish(1);
  }
});
socket.on("connect_error", (e) => {
  result.error = String(e);
  finish(1);
});

function finish(code) {
  clearTimeout(deadline);
  console.log(JSON.stringify(result));
  socket.close();
  process.exit(code);
}
