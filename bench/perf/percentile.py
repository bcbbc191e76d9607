"""The percentile the frame-time scripts report: linear between the two nearest ranks."""


def pct(values, p):
    s = sorted(values)
    rank = p * (len(s) - 1)
    lo = int(rank)
    hi = min(lo + 1, len(s) - 1)
    return s[lo] + (s[hi] - s[lo]) * (rank - lo)
