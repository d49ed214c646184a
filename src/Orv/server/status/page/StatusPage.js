"use strict";

// Polls the master's state and redraws the page. Every text from the master is set as text,
// never as markup: room names come from game servers.
(function () {
  // The pause between one poll's end and the next one's start, not a fixed period: a poll that
  // takes 300 ms makes the cycle about 2.3 s.
  const refreshMs = 2000;
  // The token lives in sessionStorage under this key, so it survives a reload of the tab but does
  // not outlast the tab.
  const tokenKey = "hexknockout.status.token";
  // The last status rendered, or null before the first. Rates are differences between two polls,
  // so they need it.
  let previous = null;
  let timer = null;

  const $ = (id) => document.getElementById(id);

  // Divides by 1024 until the value fits its unit or the units run out: 1536 becomes "1.5 KiB",
  // while 1023 stays "1023 B". Rates come through here too, so whole bytes are rounded.
  function formatBytes(bytes) {
    const units = ["B", "KiB", "MiB", "GiB", "TiB"];
    let value = bytes;
    let unit = 0;
    while (value >= 1024 && unit < units.length - 1) {
      value /= 1024;
      unit++;
    }
    return (unit === 0 ? value.toFixed(0) : value.toFixed(1)) + " " + units[unit];
  }

  // Picks the unit by size: 0.0005 gives 500 µs, 0.0166 gives "16.60 ms" and 2 gives "2.00 s". A
  // missing value counts as not finite and shows a dash.
  function formatSeconds(seconds) {
    if (!isFinite(seconds)) return "-";
    if (seconds < 0.001) return (seconds * 1e6).toFixed(0) + " \u00B5s";
    if (seconds < 1) return (seconds * 1000).toFixed(2) + " ms";
    return seconds.toFixed(2) + " s";
  }

  function setText(id, text) {
    $(id).textContent = text;
  }

  // Builds the new rows in a detached tbody and swaps it in at once, so rows that vanished from
  // the status need no clean-up. A cell is a plain value or an object with text and className.
  // With no rows, the table's parent gives way to the element named by emptyId.
  function fillTable(id, rows, emptyId) {
    const body = $(id).querySelector("tbody");
    const fresh = document.createElement("tbody");
    for (const row of rows) {
      const tr = document.createElement("tr");
      for (const cell of row) {
        const td = document.createElement("td");
        if (typeof cell === "object" && cell !== null) {
          td.textContent = cell.text;
          td.className = cell.className;
        } else {
          td.textContent = String(cell);
        }
        tr.appendChild(td);
      }
      fresh.appendChild(tr);
    }
    body.replaceWith(fresh);
    $(id).parentElement.hidden = rows.length === 0;
    $(emptyId).hidden = rows.length > 0;
  }

  function render(status) {
    // Measured between the master's own timestamps rather than taken from refreshMs, so slow
    // answers don't distort the rates.
    const elapsed = previous ? (Date.parse(status.takenAt) - Date.parse(previous.takenAt)) / 1000 : 0;
    // Null means that no rate can be given: on the first poll, or when both copies carry the same
    // time. For example, 3,000,000 more bytes over 2 s are 1,500,000 per second, shown as "1.4
    // MiB/s".
    const rate = (now, before) => (previous && elapsed > 0 ? (now - before) / elapsed : null);

    setText("peers", status.connectedPeers);
    setText("guests", status.guests);
    setText("registered", status.registeredUsers);
    setText("rooms", status.rooms.length);
    setText("players", status.playersInRooms);
    setText("spawners", status.spawners.length);
    setText("lobbies", status.lobbies);
    setText("chat", status.chatUsers);
    setText("received", formatBytes(status.receivedBytes));
    setText("sent", formatBytes(status.sentBytes));
    const inRate = previous ? rate(status.receivedBytes, previous.receivedBytes) : null;
    const outRate = previous ? rate(status.sentBytes, previous.sentBytes) : null;
    setText("received-rate", inRate === null ? "" : formatBytes(inRate) + "/s");
    setText("sent-rate", outRate === null ? "" : formatBytes(outRate) + "/s");

    // The mean over the frames since the last poll, or since the start on the first one.
    const frames = status.frames - (previous ? previous.frames : 0);
    const frameSeconds = status.frameSeconds - (previous ? previous.frameSeconds : 0);
    // Without a new frame there is no mean, and the check also avoids dividing by zero. 0.5 s over
    // 100 new frames shows "5.00 ms".
    setText("frame", frames > 0 ? formatSeconds(frameSeconds / frames) : "-");
    const fps = previous ? rate(status.frames, previous.frames) : null;
    setText("frames", fps === null ? "" : fps.toFixed(0) + " frames/s");

    // A maxPlayers of 0 or less is not shown as a limit; the cell then holds the player count
    // alone.
    fillTable("room-table", status.rooms.map((room) => [
      room.id,
      { text: room.name, className: "name" },
      room.maxPlayers > 0 ? room.players + " / " + room.maxPlayers : room.players,
      room.isPublic ? "yes" : "no",
      room.address,
    ]), "no-rooms");

    // A negative freeSlots stands for no limit, whereas 0 is shown as the number it is.
    fillTable("spawner-table", status.spawners.map((spawner) => [
      spawner.id,
      spawner.region,
      spawner.machineIp,
      spawner.maxProcesses > 0 ? spawner.processesRunning + " / " + spawner.maxProcesses : spawner.processesRunning,
      spawner.queuedTasks,
      spawner.freeSlots < 0 ? "no limit" : spawner.freeSlots,
    ]), "no-spawners");

    // Statuses with a count of zero are dropped, so the "no-tasks" element appears when all of
    // them are zero.
    fillTable("task-table", Object.entries(status.spawnTasks)
      .filter(([, count]) => count > 0)
      .map(([name, count]) => [name, count]), "no-tasks");

    // Keyed by op code because the previous list may lack an entry or order them differently. An
    // op code seen for the first time gets a dash instead of a rate.
    const before = new Map((previous ? previous.requests : []).map((r) => [r.opCode, r]));
    fillTable("request-table", status.requests.map((request) => {
      const old = before.get(request.opCode);
      const perSecond = old ? rate(request.count, old.count) : null;
      return [
        request.opCode,
        request.count,
        perSecond === null ? "-" : perSecond.toFixed(1),
        request.timed > 0 ? formatSeconds(request.seconds / request.timed) : "-",
      ];
    }), "no-requests");

    // Must come after all the rates above: set earlier, the status would be compared with itself.
    previous = status;
    const state = $("state");
    state.className = "state";
    state.textContent = "Updated " + new Date(status.takenAt).toLocaleTimeString();
    $("content").hidden = false;
    $("token-form").hidden = true;
  }

  function showError(text) {
    const state = $("state");
    state.className = "state error";
    state.textContent = text;
  }

  // One round of the polling loop. It schedules its successor only after its own answer is
  // handled, so a slow master is not sent overlapping requests by the loop.
  async function poll() {
    const headers = {};
    const token = sessionStorage.getItem(tokenKey);
    if (token) headers.Authorization = "Bearer " + token;
    try {
      const response = await fetch("status.json", { headers, cache: "no-store" });
      if (response.status === 401) {
        // Forgets the refused token and returns before the timer is set, so polling rests until
        // the form is submitted.
        sessionStorage.removeItem(tokenKey);
        $("token-form").hidden = false;
        showError(token ? "The access token was refused." : "This master needs an access token.");
        return;
      }
      if (!response.ok) {
        showError("The master answered " + response.status + ".");
      } else {
        render(await response.json());
      }
    } catch (e) {
      showError("The master does not answer.");
    }
    // Reached after other error answers and failed requests too, so the page recovers by itself
    // once the master answers again.
    timer = setTimeout(poll, refreshMs);
  }

  $("token-form").addEventListener("submit", (event) => {
    // The browser's own submit would reload the page and end this script.
    event.preventDefault();
    sessionStorage.setItem(tokenKey, $("token").value);
    // Drops a round that is still scheduled, since the poll below starts the next cycle itself.
    clearTimeout(timer);
    poll();
  });

  poll();
})();
