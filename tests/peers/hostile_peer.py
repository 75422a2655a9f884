#!/usr/bin/env python3
"""Misbehaving peers for the client's tests, each the smallest input that shows one fault.

Usage: hostile_peer.py MODE [ARG]. The peer listens on 127.0.0.1 on a free port (or on HOSTILE_PEER_PORT when set),
prints the port on its first line, serves until its client leaves or its time runs out (never more than LIFETIME
seconds, or HOSTILE_PEER_LIFETIME when set), then exits by itself.

TCP modes (the game server's block protocol):
  tcp-huge-length   a first block claiming Length 0x7FFFFFFF, then middle blocks without end
  tcp-stray         a last block with no message open, a block of kind 7, then one valid message (type 4, empty body)
  tcp-silent        accepts and never sends anything
  tcp-flood [SIZE[:COUNT]]  valid push messages (a JSON body of SIZE bytes, default 0: no body) back to back, without
                    pause; with COUNT, that many and then it holds the connection
HTTP modes:
  http-endless      200 with no length, a body that never ends
  http-huge-length  Content-Length 2 GB, 10 bytes, then holds the connection
  http-drip         Content-Length 100, one byte a second
  http-body BODY    200 with BODY (a Python string literal's text, UTF-8) and its exact length
  http-file PATH    200 with the bytes of the file at PATH
  http-gzip BODY    200 with BODY gzip-compressed (Content-Encoding gzip), by Python's zlib
  http-deflate BODY 200 with BODY zlib-compressed (Content-Encoding deflate), by Python's zlib
  http-raw-deflate BODY  200 with BODY as a bare deflate stream (no zlib wrapper; Content-Encoding deflate)
  http-gzip-bomb N  200 with N MiB of zeros gzip-compressed (Content-Encoding gzip)
  http-claim N      200 announcing Content-Length N, then zeros for ever
  http-slow-drip S  200 announcing Content-Length 1000, one byte every S seconds
  http-redirects    "/hop/N" answers 302 to "/hop/N-1" and "/hop/0" 200, each with a Set-Cookie; the body of the
                    200 is "cookies: " and every Cookie header any request brought (to this peer), or "none"
  http-drip-dat DIR the files of DIR by their path; those ending in .dat one byte every 10 seconds (a resource server
                    whose version check and lists answer at once and whose resources drip)
"""
import gzip
import os
import socket
import struct
import sys
import threading
import time
import urllib.parse
import zlib

LIFETIME = int(os.environ.get("HOSTILE_PEER_LIFETIME", "120"))
BLOCK_DATA = 1000


def block(kind, data=b""):
    return struct.pack("<i", kind) + data.ljust(BLOCK_DATA, b"\0")


def send_for_ever(conn, chunk, pause=0.0):
    deadline = time.monotonic() + LIFETIME
    while time.monotonic() < deadline:
        conn.sendall(chunk)
        if pause:
            time.sleep(pause)


def tcp_huge_length(conn, _arg):
    conn.sendall(struct.pack("<iii", 1, 0x7FFFFFFF, 4) + bytes(992))
    send_for_ever(conn, block(2) * 64)


def tcp_stray(conn, _arg):
    conn.sendall(block(3) + block(7) + block(1, struct.pack("<ii", 8, 4)))
    hold(conn)


def tcp_silent(conn, _arg):
    hold(conn)


def varint(n):
    out = b""
    while True:
        low = n & 0x7F
        n >>= 7
        if n:
            out += bytes([low | 0x80])
        else:
            return out + bytes([low])


def message_blocks(msg_type, body):
    """One message in the block protocol: a first block (length, type, body start), middle blocks, a last block."""
    length = 8 + len(body)
    data = struct.pack("<ii", length, msg_type) + body
    if length <= BLOCK_DATA:
        return block(1, data)
    out = [block(1, data[:BLOCK_DATA])]
    read = BLOCK_DATA
    while length - read > BLOCK_DATA:
        out.append(block(2, data[read:read + BLOCK_DATA]))
        read += BLOCK_DATA
    out.append(block(3, data[read:]))
    return b"".join(out)


def push_message(body_size):
    # The server message as protobuf: field 2 name = "push", field 6 body = a JSON object of body_size bytes.
    fields = b"\x12\x04push"
    if body_size:
        body = b'{"k":"' + b"x" * max(0, body_size - 8) + b'"}'
        fields += b"\x32" + varint(len(body)) + body
    return message_blocks(4, fields)


def tcp_flood(conn, arg):
    size, _, count = (arg or "0").partition(":")
    one = push_message(int(size))
    if count:
        conn.sendall(one * int(count))
        hold(conn)
        return
    send_for_ever(conn, one * max(1, 65536 // len(one)))


def hold(conn):
    conn.settimeout(LIFETIME)
    try:
        while conn.recv(65536):
            pass
    except OSError:
        pass


def read_request(conn):
    data = b""
    conn.settimeout(10)
    while b"\r\n\r\n" not in data:
        chunk = conn.recv(4096)
        if not chunk:
            break
        data += chunk
    return data


def http_head(conn, headers):
    read_request(conn)
    conn.sendall(("HTTP/1.1 200 OK\r\n" + "".join(f"{k}: {v}\r\n" for k, v in headers) + "Connection: close\r\n\r\n").encode())


def http_endless(conn, _arg):
    http_head(conn, [("Content-Type", "application/octet-stream")])
    send_for_ever(conn, bytes(64 * 1024))


def http_huge_length(conn, _arg):
    http_head(conn, [("Content-Length", str(2 * 1024 * 1024 * 1024))])
    conn.sendall(b"0123456789")
    hold(conn)


def http_drip(conn, _arg):
    http_head(conn, [("Content-Length", "100")])
    for _ in range(100):
        conn.sendall(b"x")
        time.sleep(1)


def http_bytes(conn, body):
    http_head(conn, [("Content-Length", str(len(body))), ("Content-Type", "application/octet-stream")])
    conn.sendall(body)


def http_body(conn, arg):
    http_bytes(conn, arg.encode("utf-8"))


def http_file(conn, arg):
    with open(arg, "rb") as f:
        http_bytes(conn, f.read())


def http_encoded(conn, body, encoding):
    http_head(conn, [("Content-Length", str(len(body))), ("Content-Type", "text/plain; charset=utf-8"), ("Content-Encoding", encoding)])
    conn.sendall(body)


def http_drip_dat(conn, arg):
    request = read_request(conn).split(b"\r\n", 1)[0].decode("latin-1").split(" ")
    root = os.path.realpath(arg)
    path = os.path.realpath(os.path.join(root, urllib.parse.unquote(request[1].split("?")[0]).lstrip("/"))) if len(request) > 1 else root
    if not path.startswith(root + os.sep) or not os.path.isfile(path):
        conn.sendall(b"HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n")
        return
    with open(path, "rb") as f:
        body = f.read()
    conn.sendall(f"HTTP/1.1 200 OK\r\nContent-Length: {len(body)}\r\nConnection: close\r\n\r\n".encode())
    if not path.endswith(".dat"):
        conn.sendall(body)
        return
    for i in range(len(body)):
        conn.sendall(body[i:i + 1])
        time.sleep(10)


COOKIES_SEEN = []


def http_redirects(conn, _arg):
    lines = read_request(conn).decode("latin-1").split("\r\n")
    target = (lines[0].split(" ")[1] if " " in lines[0] else "/").split("?")[0]
    COOKIES_SEEN.extend(line.split(":", 1)[1].strip() for line in lines[1:] if line.lower().startswith("cookie:"))
    hops = int(target.rsplit("/", 1)[-1]) if target.startswith("/hop/") else 0
    cookie = f"Set-Cookie: hop{hops}=seen; Path=/\r\n"
    if hops > 0:
        conn.sendall(f"HTTP/1.1 302 Found\r\nLocation: /hop/{hops - 1}\r\n{cookie}Content-Length: 0\r\nConnection: close\r\n\r\n".encode())
        return
    body = ("cookies: " + ("; ".join(COOKIES_SEEN) or "none")).encode()
    conn.sendall(f"HTTP/1.1 200 OK\r\n{cookie}Content-Length: {len(body)}\r\nConnection: close\r\n\r\n".encode() + body)


def http_gzip(conn, arg):
    http_encoded(conn, gzip.compress(arg.encode("utf-8")), "gzip")


def http_deflate(conn, arg):
    http_encoded(conn, zlib.compress(arg.encode("utf-8")), "deflate")


def http_raw_deflate(conn, arg):
    packer = zlib.compressobj(wbits=-15)
    http_encoded(conn, packer.compress(arg.encode("utf-8")) + packer.flush(), "deflate")


def http_gzip_bomb(conn, arg):
    http_encoded(conn, gzip.compress(bytes(int(arg) << 20)), "gzip")


def http_claim(conn, arg):
    http_head(conn, [("Content-Length", arg), ("Content-Type", "application/octet-stream")])
    send_for_ever(conn, bytes(64 * 1024))


def http_slow_drip(conn, arg):
    http_head(conn, [("Content-Length", "1000")])
    for _ in range(1000):
        conn.sendall(b"x")
        time.sleep(float(arg))


MODES = {
    "tcp-huge-length": tcp_huge_length,
    "tcp-stray": tcp_stray,
    "tcp-silent": tcp_silent,
    "tcp-flood": tcp_flood,
    "http-endless": http_endless,
    "http-huge-length": http_huge_length,
    "http-drip": http_drip,
    "http-body": http_body,
    "http-file": http_file,
    "http-gzip": http_gzip,
    "http-deflate": http_deflate,
    "http-raw-deflate": http_raw_deflate,
    "http-gzip-bomb": http_gzip_bomb,
    "http-claim": http_claim,
    "http-slow-drip": http_slow_drip,
    "http-drip-dat": http_drip_dat,
    "http-redirects": http_redirects,
}


def serve(conn, mode, arg):
    try:
        MODES[mode](conn, arg)
    except OSError:
        pass  # the client left, as it should
    finally:
        conn.close()


def main():
    mode = sys.argv[1]
    arg = sys.argv[2] if len(sys.argv) > 2 else ""
    if mode not in MODES:
        sys.exit(f"unknown mode {mode!r}; modes: {', '.join(MODES)}")
    listener = socket.socket()
    listener.bind(("127.0.0.1", int(os.environ.get("HOSTILE_PEER_PORT", "0"))))
    listener.listen(16)
    listener.settimeout(LIFETIME)
    print(listener.getsockname()[1], flush=True)
    deadline = time.monotonic() + LIFETIME
    while time.monotonic() < deadline:
        try:
            conn, _ = listener.accept()
        except OSError:
            break
        threading.Thread(target=serve, args=(conn, mode, arg), daemon=True).start()


if __name__ == "__main__":
    main()
