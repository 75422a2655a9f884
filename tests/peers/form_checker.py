#!/usr/bin/env python3
"""An HTTP server on 127.0.0.1 that reads each request with Python's own parsers and answers with what it read.

GET /picture.png            a 3x2 RGBA PNG written here with zlib (the pixels are PIXELS)
GET /not-a-picture.png      text served as image/png
GET /unquote?TEXT           {"text": TEXT unquoted, "quoted": that text quoted again with nothing safe}
POST (form)                 {"kind": "form", "fields": [[name, value], ...]}  (urllib's strict query parser)
POST (multipart/form-data)  {"kind": "multipart", "parts": [{"name", "filename", "type", "hex"}, ...]}  (the email parser)
A request the parsers refuse gets 400 with the reason. Prints its port, then serves until killed (or 120 s pass).
"""
import json
import struct
import sys
import threading
import zlib
from email import policy
from email.parser import BytesParser
from http.server import BaseHTTPRequestHandler, ThreadingHTTPServer
from urllib.parse import parse_qsl, quote, unquote

PIXELS = [
    [(255, 0, 0, 255), (0, 255, 0, 255), (0, 0, 255, 255)],
    [(255, 255, 255, 128), (0, 0, 0, 0), (10, 20, 30, 40)],
]


def png(rows):
    height, width = len(rows), len(rows[0])
    raw = b"".join(b"\x00" + bytes(c for pixel in row for c in pixel) for row in rows)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw)) + chunk(b"IEND", b"")


class Handler(BaseHTTPRequestHandler):
    def log_message(self, *args):
        pass

    def reply(self, status, body, content_type):
        self.send_response(status)
        self.send_header("Content-Type", content_type)
        self.send_header("Content-Length", str(len(body)))
        self.send_header("Connection", "close")
        self.end_headers()
        self.wfile.write(body)

    def refuse(self, reason):
        self.reply(400, reason.encode(), "text/plain; charset=utf-8")

    def do_GET(self):
        if self.path == "/picture.png":
            self.reply(200, png(PIXELS), "image/png")
        elif self.path == "/not-a-picture.png":
            self.reply(200, b"plain text", "image/png")
        elif self.path.startswith("/unquote?"):
            text = unquote(self.path[len("/unquote?"):], errors="strict")
            self.answer({"text": text, "quoted": quote(text, safe="")})
        else:
            self.reply(404, b"no such file", "text/plain")

    def do_POST(self):
        body = self.rfile.read(int(self.headers.get("Content-Length", "0")))
        content_type = self.headers.get("Content-Type", "")
        if content_type == "application/x-www-form-urlencoded":
            try:
                fields = parse_qsl(body.decode("ascii"), keep_blank_values=True, strict_parsing=True)
            except (UnicodeDecodeError, ValueError) as e:
                return self.refuse("bad form: %s" % e)
            return self.answer({"kind": "form", "fields": fields})
        if content_type.startswith("multipart/form-data"):
            head = ("Content-Type: %s\r\nMIME-Version: 1.0\r\n\r\n" % content_type).encode()
            message = BytesParser(policy=policy.HTTP).parsebytes(head + body)
            if not message.is_multipart():
                return self.refuse("not multipart")
            defects = list(message.defects)
            parts = []
            for part in message.iter_parts():
                defects += part.defects
                if part.get_content_disposition() != "form-data":
                    return self.refuse("a part is not form-data")
                parts.append({
                    "name": part.get_param("name", header="content-disposition"),
                    "filename": part.get_filename(),
                    "type": part.get("Content-Type"),
                    "hex": part.get_payload(decode=True).hex(),
                })
            if defects:
                return self.refuse("defects: %s" % defects)
            return self.answer({"kind": "multipart", "parts": parts})
        self.refuse("unexpected content type %r" % content_type)

    def answer(self, value):
        self.reply(200, json.dumps(value).encode(), "application/json")


def main():
    server = ThreadingHTTPServer(("127.0.0.1", 0), Handler)
    print(server.server_address[1], flush=True)
    threading.Timer(120, server.shutdown).start()
    server.serve_forever()


if __name__ == "__main__":
    sys.exit(main())
