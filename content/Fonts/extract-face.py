#!/usr/bin/env python3
"""Copies one face out of a TrueType/OpenType collection (.ttc) into a standalone .otf.

raylib cannot open collections, so the shipped font is one face extracted with this script:
    python3 extract-face.py /usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc "Noto Sans CJK SC" NotoSansCJKsc-Bold.otf
Without a face name it lists the faces.
"""
import struct, sys

def faces(data):
    if data[:4] != b'ttcf':
        raise SystemExit('not a font collection')
    n = struct.unpack('>I', data[8:12])[0]
    return [struct.unpack('>I', data[12 + 4 * i:16 + 4 * i])[0] for i in range(n)]

def tables(data, off):
    num = struct.unpack('>H', data[off + 4:off + 6])[0]
    out = []
    for i in range(num):
        rec = off + 12 + 16 * i
        tag, chk, toff, tlen = struct.unpack('>4sIII', data[rec:rec + 16])
        out.append((tag, chk, toff, tlen))
    return struct.unpack('>I', data[off:off + 4])[0], out

def family(data, off):
    _, tbl = tables(data, off)
    for tag, _, toff, tlen in tbl:
        if tag != b'name':
            continue
        count, strings = struct.unpack('>HH', data[toff + 2:toff + 6])
        for i in range(count):
            pid, eid, lid, nid, ln, so = struct.unpack('>HHHHHH', data[toff + 6 + 12 * i:toff + 18 + 12 * i])
            if nid == 1 and pid == 3 and lid == 0x409:
                return data[toff + strings + so:toff + strings + so + ln].decode('utf-16-be')
    return '?'

def checksum(b):
    b = b + b'\0' * (-len(b) % 4)
    return sum(struct.unpack('>%dI' % (len(b) // 4), b)) & 0xFFFFFFFF

def extract(data, off):
    version, tbl = tables(data, off)
    n = len(tbl)
    es = max(i for i in range(16) if (1 << i) <= n)
    head = struct.pack('>IHHHH', version, n, 16 * (1 << es), es, 16 * n - 16 * (1 << es))
    body = b''
    pos = 12 + 16 * n
    recs = b''
    for tag, _, toff, tlen in sorted(tbl):
        chunk = bytearray(data[toff:toff + tlen])
        if tag == b'head':
            chunk[8:12] = b'\0\0\0\0'  # checkSumAdjustment, fixed below
        recs += struct.pack('>4sIII', tag, checksum(bytes(chunk)), pos + len(body), tlen)
        body += bytes(chunk) + b'\0' * (-tlen % 4)
    font = bytearray(head + recs + body)
    # head.checkSumAdjustment over the whole file
    for i in range(n):
        tag, _, toff, _ = struct.unpack('>4sIII', font[12 + 16 * i:28 + 16 * i])
        if tag == b'head':
            adj = (0xB1B0AFBA - checksum(bytes(font))) & 0xFFFFFFFF
            font[toff + 8:toff + 12] = struct.pack('>I', adj)
    return bytes(font)

def main():
    data = open(sys.argv[1], 'rb').read()
    offs = faces(data)
    if len(sys.argv) < 4:
        for i, o in enumerate(offs):
            print(i, family(data, o))
        return
    for o in offs:
        if family(data, o) == sys.argv[2]:
            open(sys.argv[3], 'wb').write(extract(data, o))
            return
    raise SystemExit('face not found: ' + sys.argv[2])

main()
