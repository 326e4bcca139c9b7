// An event-socket client for testing our packet codec from the server's side.
// Usage: node client.js <url>. Prints one JSON line per thing it sees, and exits when the server lets it go.
"use strict";
const { io } = require("socket.io-client");

const say = (o) => process.stdout.write(JSON.stringify(o) + "\n");
const socket = io(process.argv[2], { transports: ["websocket"], reconnection: false, timeout: 5000 });

socket.on("connect", () => {
  say({ connected: socket.id });
  socket.emit("echo", { message: "नमस्ते \"दोस्त\" \\" }, (...args) => say({ ack: args }));
});
socket.on("बोलो \"हाँ\"", (arg, ack) => { say({ asked: arg }); ack({ answer: "हाँ" }); });
socket.on("connect_error", (e) => { say({ connect_error: e.message }); process.exit(1); });
socket.on("disconnect", (reason) => { say({ disconnected: reason }); process.exit(0); });
setTimeout(() => { say({ timeout: true }); process.exit(2); }, 10000);
