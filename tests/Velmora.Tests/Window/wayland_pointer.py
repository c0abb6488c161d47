#!/usr/bin/env python3
"""A pointer of its own on a wlroots compositor: the virtual pointer protocol (zwlr_virtual_pointer_v1), spoken
over the Wayland socket without a client library.

    wayland_pointer.py X Y WIDTH HEIGHT [click]

moves the pointer to (X, Y) of an output of WIDTH x HEIGHT pixels and, with "click", presses and releases the left
button there. Exit status 0 when the compositor took every request, 2 when it offers no virtual pointer."""

import os
import socket
import struct
import sys
import time

BTN_LEFT = 0x110


class Connection:
    def __init__(self):
        path = os.path.join(os.environ["XDG_RUNTIME_DIR"], os.environ.get("WAYLAND_DISPLAY", "wayland-0"))
        self.sock = socket.socket(socket.AF_UNIX, socket.SOCK_STREAM)
        self.sock.connect(path)
        self.next_id = 2
        self.pending = b""

    def new_id(self):
        n = self.next_id
        self.next_id += 1
        return n

    def request(self, obj, opcode, body=b""):
        self.sock.sendall(struct.pack("<II", obj, ((8 + len(body)) << 16) | opcode) + body)

    def events_until(self, callback):
        """The events that arrive until `callback` is done, as (object, opcode, body)."""
        seen = []
        while True:
            while len(self.pending) >= 8:
                obj, word = struct.unpack_from("<II", self.pending)
                size = word >> 16
                if len(self.pending) < size:
                    break
                body = self.pending[8:size]
                self.pending = self.pending[size:]
                if obj == 1 and (word & 0xFFFF) == 0:
                    raise SystemExit("the compositor refused a request: " + repr(body))
                if obj == callback:
                    return seen
                seen.append((obj, word & 0xFFFF, body))
            data = self.sock.recv(65536)
            if not data:
                raise SystemExit("the compositor closed the connection")
            self.pending += data

    def round_trip(self):
        cb = self.new_id()
        self.request(1, 0, struct.pack("<I", cb))  # wl_display.sync
        return self.events_until(cb)


def string(text):
    b = text.encode() + b"\0"
    return struct.pack("<I", len(b)) + b + b"\0" * ((4 - len(b) % 4) % 4)


def read_string(body, at):
    n = struct.unpack_from("<I", body, at)[0]
    return body[at + 4:at + 4 + n - 1].decode(), at + 4 + ((n + 3) // 4) * 4


def main():
    x, y, width, height = (int(v) for v in sys.argv[1:5])
    click = len(sys.argv) > 5 and sys.argv[5] == "click"
    c = Connection()
    registry = c.new_id()
    c.request(1, 1, struct.pack("<I", registry))  # wl_display.get_registry
    global_ = None
    for obj, opcode, body in c.round_trip():
        if obj == registry and opcode == 0:  # wl_registry.global
            name = struct.unpack_from("<I", body)[0]
            interface, at = read_string(body, 4)
            if interface == "zwlr_virtual_pointer_manager_v1":
                global_ = (name, min(struct.unpack_from("<I", body, at)[0], 1))
    if global_ is None:
        print("the compositor offers no zwlr_virtual_pointer_manager_v1", file=sys.stderr)
        return 2
    manager = c.new_id()
    c.request(registry, 0, struct.pack("<I", global_[0]) + string("zwlr_virtual_pointer_manager_v1") + struct.pack("<II", global_[1], manager))
    pointer = c.new_id()
    c.request(manager, 0, struct.pack("<II", 0, pointer))  # create_virtual_pointer(seat: none)
    c.round_trip()

    def ms():
        return int(time.monotonic() * 1000) & 0xFFFFFFFF

    c.request(pointer, 1, struct.pack("<IIIII", ms(), x, y, width, height))  # motion_absolute
    c.request(pointer, 4)  # frame
    c.round_trip()
    if click:
        time.sleep(0.15)
        c.request(pointer, 2, struct.pack("<III", ms(), BTN_LEFT, 1))  # button: pressed
        c.request(pointer, 4)
        c.round_trip()
        time.sleep(0.08)
        c.request(pointer, 2, struct.pack("<III", ms(), BTN_LEFT, 0))  # button: released
        c.request(pointer, 4)
        c.round_trip()
    time.sleep(0.1)
    c.request(pointer, 8)  # destroy
    c.round_trip()
    return 0


if __name__ == "__main__":
    sys.exit(main())
