// An event-socket server for the client's tests, behind a TCP relay that can cut or freeze the link.
// Usage: node server.js [pingInterval ms] [pingTimeout ms]
// Prints "listening <port>", then one JSON line per thing it sees. Reads one JSON command a line from stdin.
"use strict";
const http = require("http");
const net = require("net");
const readline = require("readline");
const { Server } = require("socket.io");

const pingInterval = Number(process.argv[2] || 300);
const pingTimeout = Number(process.argv[3] || 200);
const say = (o) => process.stdout.write(JSON.stringify(o) + "\n");

const httpServer = http.createServer();
const io = new Server(httpServer, { transports: ["websocket"], pingInterval, pingTimeout });

let refusing = false;
io.use((socket, next) => next(refusing ? new Error("नहीं \"now\"") : undefined));

io.on("connection", (socket) => {
  say({ connected: socket.conn.id });
  socket.on("disconnect", (reason) => say({ disconnected: socket.conn.id, reason }));
  socket.onAny((event, ...args) => {
    const ack = typeof args[args.length - 1] === "function" ? args.pop() : null;
    say({ got: event, args, sid: socket.conn.id });
    if (!ack) return;
    switch (event) {
      case "echo":
        ack(...args);
        break;
      case "burst": // events first, the answer last
        for (const n of [1, 2, 3]) socket.emit("e" + n, { n });
        ack({ status: 1 });
        break;
      case "later":
        setTimeout(() => { ack({ late: true }); say({ acked: event }); }, 300);
        break;
      case "silent":
        break;
      default:
        ack({ status: 0, message: "unknown " + event });
    }
  });
});

// The relay: every client connection passes through here, so the tests can reset it or let it go quiet.
const links = new Set();
const relay = net.createServer((down) => {
  const up = net.connect(httpServer.address().port, "127.0.0.1");
  const link = { down, up, frozen: false };
  links.add(link);
  down.on("data", (d) => { if (!link.frozen) up.write(d); });
  up.on("data", (d) => { if (!link.frozen) down.write(d); });
  const end = () => { links.delete(link); down.destroy(); up.destroy(); };
  down.on("close", end);
  up.on("close", end);
  down.on("error", () => {});
  up.on("error", () => {});
});

const commands = {
  emit: (c) => io.emit(c.event, ...(c.args || [])),
  close: () => { for (const s of io.of("/").sockets.values()) s.conn.close(); }, // the transport closes cleanly
  kick: () => { for (const s of io.of("/").sockets.values()) s.disconnect(); }, // the server ends the session
  reset: () => { for (const l of links) { l.down.resetAndDestroy(); l.up.destroy(); } },
  silence: () => { for (const l of links) l.frozen = true; }, // nothing more passes, nothing is closed
  refuse: (c) => { refusing = c.on; },
};

readline.createInterface({ input: process.stdin }).on("line", (line) => {
  if (!line.trim()) return;
  const c = JSON.parse(line);
  commands[c.cmd](c);
  say({ done: c.cmd });
});
process.stdin.on("end", () => process.exit(0));

httpServer.listen(0, "127.0.0.1", () => {
  relay.listen(0, "127.0.0.1", () => process.stdout.write(`listening ${relay.address().port}\n`));
});
